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

    // Every component, walked by a cursor: one list, grown in large steps, so a rescan allocates nothing.
    private readonly List<Component> _all = new();
    private int _seenComponents = -1, _cursor;
    private bool _firstFrameDrawn;

    /// <summary>True while there is still something to upload.</summary>
    public bool pending => _seenComponents < 0 || _cursor < _all.Count;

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
        while (budget > 0 && _cursor < _all.Count)
        {
            var c = _all[_cursor++];
            if (!Component.IsAlive(c)) continue;
            if (c is MeshRenderer { mesh: { } m } && meshes is not null && meshes.Prepare(m)) budget--;
            else if (c is EImage { sprite: { } s } && s.width * s.height <= MaxAheadPixels && ui.Prepare(s)) budget--;
        }
        // Then, one a frame, the font sizes between those already drawn.
        if (budget > 0 && _cursor >= _all.Count) ui.PrepareFontGap();
    }

    private void Rescan(Scene scene)
    {
        _seenComponents = scene.componentCount;
        if (_all.Capacity < _seenComponents) _all.Capacity = _seenComponents * 2;
        _all.Clear();
        scene.FindComponents(_all);
        _cursor = 0;
        // Text caches cost no upload: every label gets one at once.
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] is Label label) UiDrawer.Prepare(label);
    }
}
