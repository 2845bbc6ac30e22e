using Quorrel.Game.Scenes;
using Raylib_cs;
using Quorrel.Game.Art;

namespace Quorrel.Desktop;

/// <summary>The icon drawn by <see cref="IconArt"/>, handed to the window or written as a PNG.</summary>
public static class WindowIcon
{
    public const int MinSize = 16, MaxSize = 1024;

    // Window managers pick the nearest; a few sizes keep the small ones crisp.
    private static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    public static void SetOnWindow() => SetOnWindow(DrawAll());

    /// <summary>The window's sizes drawn, in the order <see cref="SetOnWindow(byte[][])"/> takes them; needs no window.</summary>
    public static byte[][] DrawAll() => Array.ConvertAll(WindowSizes, IconArt.Draw);

    public static unsafe void SetOnWindow(byte[][] drawn)
    {
        var images = new Image[WindowSizes.Length];
        for (int i = 0; i < images.Length; i++) images[i] = ToImage(drawn[i], WindowSizes[i]);
        fixed (Image* p = images) Raylib.SetWindowIcons(p, images.Length);
        foreach (var img in images) Raylib.UnloadImage(img);
    }

    /// <summary>Writes the icon as an RGBA PNG; needs no window.</summary>
    public static void Write(string path, int size)
    {
        Image img = ToImage(IconArt.Draw(size), size);
        string full = Path.GetFullPath(path);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) throw new IOException($"could not write the icon '{full}'");
    }

    private static unsafe Image ToImage(byte[] rgba, int size)
    {
        Image img = Raylib.GenImageColor(size, size, Color.Blank); // RGBA, 8 bits a channel
        fixed (byte* src = rgba) Buffer.MemoryCopy(src, img.Data, rgba.Length, rgba.Length);
        return img;
    }
}
