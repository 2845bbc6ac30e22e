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

    public byte[]? Render(Scene studio, int width, int height)
    {
        if (!Raylib.IsWindowReady()) return null;
        _renderer ??= new SceneRenderer();
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return null;
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            // No fog in a picture: it starts far beyond the model.
            _renderer.Draw(studio, width / (float)height, fogStart: 1e5f, fogEnd: 2e5f);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();

            var img = Raylib.LoadImageFromTexture(target.Texture);
            // Render textures come back upside down.
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[width * height * 4];
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            Raylib.UnloadImage(img);
            return rgba;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        _renderer = null;
    }
}
