namespace Quorrel.Desktop;

/// <summary>Where the game keeps the player's data and its cache.</summary>
public static class DataFolders
{
    public const string AppFolder = "quorrel";

    public static (string data, string cache) Resolve(string? dataDirOption)
    {
        if (!string.IsNullOrEmpty(dataDirOption))
        {
            string d = Path.GetFullPath(dataDirOption);
            return (d, Path.Combine(d, "cache"));
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x && Path.IsPathRooted(x)
            ? x : Path.Combine(home, ".local", "share");
        string cacheHome = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } c && Path.IsPathRooted(c)
            ? c : Path.Combine(home, ".cache");
        return (Path.Combine(dataHome, AppFolder), Path.Combine(cacheHome, AppFolder));
    }

    /// <summary>Creates the folder if needed and proves it can be written; the reason when it cannot.</summary>
    public static string? CheckWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
