using Raylib_cs;

namespace Quorrel.Desktop;

/// <summary>Writes the game view as an 8-bit RGB PNG (no alpha), exactly the view's size.</summary>
public static unsafe class Screenshot
{
    /// <summary>
    /// Reads the view's rectangle (framebuffer pixels from the top-left) off the back buffer before it is shown.
    /// A rectangle pushed past the window's edge by a shake is moved back inside, so the picture keeps its size.
    /// </summary>
    public static void SaveView((int x, int y, int width, int height) view, string path)
    {
        Rlgl.DrawRenderBatchActive();
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        int w = Math.Min(view.width, fbW), h = Math.Min(view.height, fbH);
        int x = Math.Clamp(view.x, 0, fbW - w), y = Math.Clamp(view.y, 0, fbH - h);
        // Top row first, alpha forced opaque; raylib owns the memory and the image frees it.
        byte* pixels = Rlgl.ReadScreenPixels(fbW, fbH);
        var img = new Image { Data = pixels, Width = fbW, Height = fbH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ImageCrop(ref img, new Rectangle(x, y, w, h));
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        string full = Path.GetFullPath(path);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) throw new IOException($"could not write the screenshot '{full}'");
    }
}
