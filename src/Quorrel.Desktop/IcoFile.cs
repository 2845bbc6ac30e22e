namespace Quorrel.Desktop;

/// <summary>
/// A Windows icon file holding PNG images, one per size (the form Windows reads since Vista): the Windows
/// build embeds it in its executable.
/// </summary>
public static class IcoFile
{
    /// <summary>The sizes Explorer and the taskbar ask for, up to the largest an icon file holds.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    public static byte[] Pack(IReadOnlyList<(int size, byte[] png)> images)
    {
        if (images.Count == 0) throw new ArgumentException("an icon needs at least one image", nameof(images));
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            if (size < 1 || size > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "icon sizes go from 1 to 256");
            w.Write((byte)(size == 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }
}
