using Quorrel.Engine;
using Quorrel.Game.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Draws a studio scene into a render texture on a clear background and reads the pixels back (the shop's
/// pictures, once at start-up, on the window's thread). Its own scene renderer lives until it is disposed.
/// </summary>
public sealed unsafe class ModelIconRenderer : IModelIconRenderer, IDisposable
{
    private SceneRenderer? _renderer;
    // One target for every picture of a size: a new one each time churned through megabytes per picture.
    private RenderTexture2D _target;
    private byte[]? _pixels;

    public byte[]? Render(Scene studio, int width, int height)
    {
        if (!Raylib.IsWindowReady()) return null;
        _renderer ??= new SceneRenderer();
        if (_target.Id != 0 && (_target.Texture.Width != width || _target.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        if (_target.Id == 0) { _target = Raylib.LoadRenderTexture(width, height); StartupTrace.targetBytes += width * height * 8L; }
        if (_target.Id == 0) return null;
        var target = _target;
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            // In the studio's own fog: none for a model alone, the world's for a board standing in it.
            _renderer.Draw(studio, width / (float)height);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();

            var img = Raylib.LoadImageFromTexture(target.Texture);
            // Render textures come back upside down.
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // One array for every picture of a size: each would be megabytes of large-object garbage.
            if (_pixels?.Length != width * height * 4) _pixels = new byte[width * height * 4];
            var rgba = _pixels;
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            Raylib.UnloadImage(img);
            return rgba;
        }
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _pixels = null;
        _renderer?.Dispose();
        _renderer = null;
    }
}
