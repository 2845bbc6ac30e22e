using Quorrel.Desktop.UI;
using Quorrel.Engine;
using EImage = Quorrel.Engine.Image;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// After the first frame, uploads what the scene holds but does not show yet (pooled knives and boards, hints,
/// popups, floating texts) a few pieces a frame, and gives every label its text cache: a thing shown for the first
/// time mid-game then costs neither an upload hitch nor garbage. The first frame is left alone, so it draws only
/// what it shows. Looks again whenever the scene's objects change.
/// </summary>
public sealed class UploadAhead
{
    /// <summary>GL uploads per frame: a small sprite or mesh takes well under a millisecond.</summary>
    public const int UploadsPerFrame = 4;

    /// <summary>
    /// Sprites up to this many pixels (the UI's own icons and panels) go ahead; larger pictures (the shop's
    /// rendered models) wait until a screen shows them, so memory holds only the ones a player looks at.
    /// </summary>
    public const int MaxAheadPixels = 128 * 128;

    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<EImage> _images = new();
    private readonly List<Label> _labels = new();
    private int _seenComponents = -1, _meshCursor, _imageCursor;
    private bool _firstFrameDrawn;

    /// <summary>True while there is still something to upload.</summary>
    public bool pending => _seenComponents < 0 || _meshCursor < _meshes.Count || _imageCursor < _images.Count;

    /// <summary>Called once a frame, after the frame's drawing.</summary>
    public void Step(Scene scene, SceneRenderer? meshes, UiDrawer ui)
    {
        if (!_firstFrameDrawn)
        {
            _firstFrameDrawn = true;
            return;
        }
        if (scene.componentCount != _seenComponents) Rescan(scene);
        int budget = UploadsPerFrame;
        while (budget > 0 && meshes is not null && _meshCursor < _meshes.Count)
        {
            var r = _meshes[_meshCursor++];
            if (Component.IsAlive(r) && r.mesh is { } m && meshes.Prepare(m)) budget--;
        }
        while (budget > 0 && _imageCursor < _images.Count)
        {
            var img = _images[_imageCursor++];
            if (Component.IsAlive(img) && img.sprite is { } s && s.width * s.height <= MaxAheadPixels && ui.Prepare(s)) budget--;
        }
    }

    private void Rescan(Scene scene)
    {
        _seenComponents = scene.componentCount;
        _meshes.Clear();
        _images.Clear();
        _labels.Clear();
        scene.FindComponents(_meshes);
        scene.FindComponents(_images);
        scene.FindComponents(_labels);
        _meshCursor = _imageCursor = 0;
        foreach (var label in _labels) UiDrawer.Prepare(label);
        _labels.Clear();
    }
}
