namespace Quorrel.Desktop.Platform;

/// <summary>
/// The user's named folders as the desktop keeps them in $XDG_CONFIG_HOME/user-dirs.dirs (xdg-user-dirs):
/// lines such as <c>XDG_PICTURES_DIR="$HOME/Bilder"</c>, so a German desktop's pictures go to ~/Bilder, not
/// to a stray ~/Pictures.
/// </summary>
public static class UserDirs
{
    /// <summary>The file's place: $XDG_CONFIG_HOME (when absolute) or ~/.config, then user-dirs.dirs.</summary>
    public static string File(string? configHome, string home) =>
        Path.Combine(configHome is { Length: > 0 } && Path.IsPathRooted(configHome) ? configHome : Path.Combine(home, ".config"), "user-dirs.dirs");

    /// <summary>
    /// The folder named for <paramref name="key"/> ("XDG_PICTURES_DIR") in the file's text, or null when the
    /// text does not name it in the form the file allows ("$HOME/..." or an absolute path, in double quotes).
    /// </summary>
    public static string? Find(string text, string key, string home)
    {
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#' || !line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
            string value = line[(key.Length + 1)..];
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = Unescape(value[1..^1]);
            // The last line for a key is the one a shell reading the file would keep.
            if (value == "$HOME") found = home;
            else if (value.StartsWith("$HOME/", StringComparison.Ordinal)) found = Path.Combine(home, value["$HOME/".Length..]);
            else if (value.StartsWith('/')) found = value;
        }
        return found;
    }

    /// <summary>The folder for <paramref name="key"/> on this desktop, or null when its file does not say.</summary>
    public static string? Read(string key, string? configHome, string home)
    {
        try
        {
            string file = File(configHome, home);
            var info = new FileInfo(file);
            // A small text file; anything else is not the desktop's.
            if (!info.Exists || info.Length > 64 * 1024) return null;
            return Find(System.IO.File.ReadAllText(file), key, home);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length) i++;
            sb.Append(s[i]);
        }
        return sb.ToString();
    }
}
