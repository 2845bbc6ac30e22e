namespace Quorrel.Desktop;

/// <summary>Where the game keeps the player's data and its cache.</summary>
public static class DataFolders
{
    public const string AppFolder = "quorrel";

    /// <summary>Why the data folder cannot be found (no home folder and none named); null when it can.</summary>
    public static string? HomeProblem(string? dataDirOption)
    {
        if (!string.IsNullOrEmpty(dataDirOption)) return null;
        // Windows keeps the progress under %APPDATA%, which HOME has no say in.
        if (OperatingSystem.IsWindows()) return null;
        if (Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x && Path.IsPathRooted(x)) return null;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Without one the progress would land in whatever folder the game was started from.
        if (Path.IsPathRooted(home)) return null;
        string said = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? $"HOME is '{h}', not a full path" : "HOME is not set";
        return $"there is no home folder to keep the progress in ({said}); set HOME or name a folder with --data-dir DIR";
    }

    public static (string data, string cache) Resolve(string? dataDirOption)
    {
        if (!string.IsNullOrEmpty(dataDirOption))
        {
            string d = Path.GetFullPath(dataDirOption);
            return (d, Path.Combine(d, "cache"));
        }
        if (OperatingSystem.IsWindows()) return Windows();
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x && Path.IsPathRooted(x)
            ? x : Path.Combine(home, ".local", "share");
        string cacheHome = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } c && Path.IsPathRooted(c)
            ? c : Path.Combine(home, ".cache");
        return (Path.Combine(dataHome, AppFolder), Path.Combine(cacheHome, AppFolder));
    }

    /// <summary>
    /// Windows' own places: progress, settings and logs roam with the user in %APPDATA%\Quorrel; the cache
    /// stays on this machine in %LOCALAPPDATA%\Quorrel\Cache. The XDG variables mean nothing there.
    /// </summary>
    private static (string data, string cache) Windows()
    {
        string roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (roaming.Length == 0) roaming = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "AppData", "Roaming");
        if (local.Length == 0) local = roaming;
        return (Path.Combine(roaming, "Quorrel"), Path.Combine(local, "Quorrel", "Cache"));
    }

    /// <summary>
    /// Creates the folder if needed and proves it can be written; the reason when it cannot. The folders it
    /// created are listed in <paramref name="created"/> (deepest last), so a refused start can remove them.
    /// </summary>
    public static string? CheckWritable(string folder, List<string> created)
    {
        try
        {
            var missing = new Stack<string>();
            for (string? d = Path.GetFullPath(folder); d is not null && !Directory.Exists(d); d = Path.GetDirectoryName(d))
                missing.Push(d);
            while (missing.Count > 0)
            {
                string d = missing.Pop();
                Directory.CreateDirectory(d);
                created.Add(d);
            }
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

    /// <summary>Removes the folders a refused start created, if they are still empty.</summary>
    public static void RemoveCreated(List<string> created)
    {
        for (int i = created.Count - 1; i >= 0; i--)
        {
            try { Directory.Delete(created[i]); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        }
        created.Clear();
    }

    /// <summary>
    /// Whether a screenshot can be saved at the path, checked before the run: its folder exists, the path is
    /// not a folder, and a file can be created there (the probe is removed again). The reason when not.
    /// </summary>
    public static string? CheckScreenshotTarget(string file)
    {
        string full = Path.GetFullPath(file);
        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return "its folder does not exist";
        if (Directory.Exists(full)) return "it is a folder";
        try
        {
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                return null;
            }
            string probe = Path.Combine(dir, $".quorrel-write-test-{Environment.ProcessId}.png");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
