using Quorrel.Game.Art;
namespace Quorrel.Desktop;

/// <summary>quorrel --write-icon FILE SIZE: the icon for installers (PNG, or SVG for the scalable one), written by the game itself.</summary>
public static class IconCommand
{
    public static int Run(string file, int size)
    {
        string full = Path.GetFullPath(file);
        if (Path.GetDirectoryName(full) is { } dir && !Directory.Exists(dir))
        {
            Console.Error.WriteLine($"quorrel: the folder of --write-icon '{file}' does not exist");
            return 2;
        }
        if (Directory.Exists(full))
        {
            Console.Error.WriteLine($"quorrel: --write-icon '{file}' is a folder");
            return 2;
        }
        try
        {
            if (full.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            {
                File.WriteAllText(full, Quorrel.Game.Art.IconArt.Svg(size));
                return 0;
            }
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            if (full.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)) WriteIco(full, size);
            else WindowIcon.Write(full, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"quorrel: {e.Message}");
            return 1;
        }
        return 0;
    }

    // Every usual size up to SIZE, drawn apart (a small icon is not a shrunk large one) and packed in one file.
    private static void WriteIco(string full, int size)
    {
        var images = new List<(int, byte[])>();
        string temp = full + ".tmp.png";
        try
        {
            foreach (int s in IcoFile.Sizes.Where(s => s <= Math.Min(size, 256)).DefaultIfEmpty(Math.Min(size, 256)))
            {
                WindowIcon.Write(temp, s);
                images.Add((s, File.ReadAllBytes(temp)));
            }
        }
        finally
        {
            File.Delete(temp);
        }
        File.WriteAllBytes(full, IcoFile.Pack(images));
    }
}
