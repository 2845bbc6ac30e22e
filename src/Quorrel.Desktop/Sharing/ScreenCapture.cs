using Quorrel.Game.Platform;
using Raylib_cs;

namespace Quorrel.Desktop.Sharing;

/// <summary>The game view as drawn this frame, as an 8-bit RGB PNG of exactly the view's size.</summary>
public sealed unsafe class ScreenCapture(Func<Texture2D> view) : IScreenCapture
{
    public byte[]? CapturePng()
    {
        var texture = view();
        if (texture.Id == 0) return null;
        Image img = Raylib.LoadImageFromTexture(texture);
        try
        {
            Raylib.ImageFlipVertical(ref img);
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
