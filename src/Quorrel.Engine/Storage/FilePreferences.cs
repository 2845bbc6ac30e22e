using System.Runtime.InteropServices;
using System.Text.Json;

namespace Quorrel.Engine;

/// <summary>
/// The preferences store on disk, as one JSON file. A flush writes a temporary file beside it, syncs it to
/// disk, renames it over the old file (atomic) and syncs the folder, so a crash at any moment leaves either
/// the previous flush or this one. A file that cannot be read is moved aside, never overwritten, and the
/// store starts from defaults.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private readonly PreferenceValues _values = new();
    private bool _dirty;

    public FilePreferences(string folder)
    {
        this.folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(this.folder);
        path = Path.Combine(this.folder, FileName);
        Load();
    }

    public string folder { get; }
    public string path { get; }
    /// <summary>Where a damaged file was moved at start-up, if one was.</summary>
    public string? setAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public void SetInt(string key, int value) { _values.SetInt(key, value); _dirty = true; }
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
    public void SetString(string key, string value) { _values.SetString(key, value); _dirty = true; }
    public bool HasKey(string key) => _values.HasKey(key);
    public void DeleteKey(string key) { if (_values.HasKey(key)) { _values.DeleteKey(key); _dirty = true; } }

    public void Save()
    {
        if (!_dirty && File.Exists(path)) return;
        byte[] bytes = Serialize();
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        SyncFolder(folder);
        _dirty = false;
    }

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var (k, v) in _values.ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("texts");
            foreach (var (k, v) in _values.texts) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        // A temporary file left by a flush that never finished holds nothing that was promised.
        TryDelete(path + ".tmp");
        if (!File.Exists(path)) return;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.ints.Clear();
            _values.texts.Clear();
            SetAside(e.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out int v) || v != FormatVersion)
            throw new FormatException("unknown format version");
        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object) throw new FormatException("'ints' is not an object");
            foreach (var p in ints.EnumerateObject())
            {
                if (!p.Value.TryGetInt32(out int n)) throw new FormatException($"'{p.Name}' is not a 32-bit integer");
                _values.ints[p.Name] = n;
            }
        }
        if (root.TryGetProperty("texts", out var texts))
        {
            if (texts.ValueKind != JsonValueKind.Object) throw new FormatException("'texts' is not an object");
            foreach (var p in texts.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"'{p.Name}' is not a text");
                _values.texts[p.Name] = p.Value.GetString()!;
            }
        }
    }

    private void SetAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int i = 1; File.Exists(target); i++) target = path + ".damaged-" + stamp + "-" + i;
        try
        {
            File.Move(path, target);
            setAsidePath = target;
            Log.Warning($"Preferences file '{path}' could not be read ({reason}); it was moved to '{target}' and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not move it: keep it where it is and refuse to overwrite it by never marking the store clean.
            Log.Warning($"Preferences file '{path}' could not be read ({reason}) nor moved aside ({e.Message}); starting from defaults.");
            throw new IOException($"damaged preferences file '{path}' could not be set aside: {e.Message}", e);
        }
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // The rename itself must reach the disk: sync the directory entry too (Linux and macOS).
    private static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
