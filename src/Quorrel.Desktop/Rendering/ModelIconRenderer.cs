using Quorrel.Engine;
using Quorrel.Game.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorrel.Desktop.Rendering;

/// <summary>Draws a studio scene into a render texture with a clear background and reads the pixels back (shop pictures at start-up).</summary>
public sealed unsafe class ModelIconRenderer(SceneRenderer renderer) : IModelIconRenderer
{
    public byte[]? Render(Scene studio, int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return null;
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            // No fog in a picture: it starts far beyond the model.
            renderer.Draw(studio, fogStart: 1e5f, fogEnd: 2e5f);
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
}
