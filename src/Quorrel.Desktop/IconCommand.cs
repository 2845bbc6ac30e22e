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
                File.WriteAllText(full, IconArt.Svg(size));
                return 0;
            }
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            WindowIcon.Write(full, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"quorrel: {e.Message}");
            return 1;
        }
        return 0;
    }
}
