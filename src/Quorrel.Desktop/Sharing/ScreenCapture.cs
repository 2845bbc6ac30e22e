using Quorrel.Game.Platform;
using Raylib_cs;

namespace Quorrel.Desktop.Sharing;

/// <summary>
/// Pictures of the game view: asked for during a frame, read off the back buffer once that frame is drawn and
/// before it is shown (the buffer is gone after the swap), as an 8-bit RGB PNG of exactly the view's size.
/// </summary>
public sealed unsafe class ScreenCapture : IScreenCapture
{
    private bool _wanted;
    private byte[]? _last;

    public void Request() => _wanted = true;

    public byte[]? CapturePng()
    {
        var png = _last;
        _last = null;
        return png;
    }

    /// <summary>The host's call after drawing the view, before the frame is shown.</summary>
    public void AfterDraw((int x, int y, int width, int height) view)
    {
        if (!_wanted) return;
        _wanted = false;
        _last = Read(view);
    }

    /// <summary>The view's rectangle (framebuffer pixels from the top-left) as PNG bytes.</summary>
    public static byte[]? Read((int x, int y, int width, int height) view)
    {
        Rlgl.DrawRenderBatchActive();
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        int w = Math.Min(view.width, fbW), h = Math.Min(view.height, fbH);
        if (w <= 0 || h <= 0) return null;
        int x = Math.Clamp(view.x, 0, fbW - w), y = Math.Clamp(view.y, 0, fbH - h);
        // Top row first, alpha forced opaque; raylib owns the memory and the image frees it.
        byte* pixels = Rlgl.ReadScreenPixels(fbW, fbH);
        var img = new Image { Data = pixels, Width = fbW, Height = fbH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            Raylib.ImageCrop(ref img, new Rectangle(x, y, w, h));
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (data is null || size <= 0) return null;
            var png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return png;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}

/// <summary>The game's cache folder ($XDG_CACHE_HOME/quorrel, or the data folder's cache with --data-dir).</summary>
public sealed class CacheFolder(string path) : ITemporaryCache
{
    public string temporaryCachePath { get; } = path;
}
