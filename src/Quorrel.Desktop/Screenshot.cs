using Raylib_cs;

namespace Quorrel.Desktop;

/// <summary>Writes the game view as an 8-bit RGB PNG (no alpha), exactly the view's size.</summary>
public static class Screenshot
{
    public static void Save(Texture2D view, string path)
    {
        Image img = Raylib.LoadImageFromTexture(view);
        // Render textures come back upside down.
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        string full = Path.GetFullPath(path);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) throw new IOException($"could not write the screenshot '{full}'");
    }
}
