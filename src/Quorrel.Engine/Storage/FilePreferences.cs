using System.Buffers;
using System.Text.Json;

namespace Quorrel.Engine;

/// <summary>
/// The preferences store on disk, as one JSON file. A flush writes a temporary file beside it, syncs it to
/// disk, renames it over the old file (atomic) and syncs the folder, so a crash at any moment leaves either
/// the previous flush or this one. A file that cannot be read (damaged, a folder, a pipe or any other
/// special file, which is never opened) is moved aside, never overwritten, and the store starts from defaults.
/// When the disk refuses a write the values stay in memory, <see cref="saveProblem"/> says why (logged
/// once), no temporary file is left behind, and the next flush tries again.
/// With <c>writeInBackground</c> a flush only hands a snapshot to a writer thread, which writes the newest
/// one it has (flushes of one frame coalesce); <see cref="WaitForWrites"/> is then the point where the
/// values survive a crash, and quit, pause and focus loss wait there.
/// Snapshots are written into a few reused buffers (the one being filled, the one pending, the one being
/// written), so flushing during play allocates nothing on the game's thread.
/// </summary>
public sealed class FilePreferences : IPreferences, IStoreHealth, IStoreListing, IDisposable
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;
    // Far above what the game stores; a larger file is set aside rather than read into memory.
    public const int MaxBytes = 32 << 20;

    private readonly PreferenceValues _values = new();
    private bool _dirty;
    private volatile string? _saveProblem;
    // A file that could not be read nor moved aside: it is moved before anything is written over it.
    private volatile bool _mustSetAside;

    // Background writing: the newest snapshot not yet taken by the writer, and whether a write is running.
    private readonly object _gate = new();
    private readonly Thread? _writer;
    private ArrayBufferWriter<byte>? _pending;
    private readonly Stack<ArrayBufferWriter<byte>> _spare = new();
    private Utf8JsonWriter? _json;
    private bool _writing;
    private bool _closing;

    /// <summary>A store in <paramref name="folder"/>, in <see cref="FileName"/> or, for a store of its own, <paramref name="fileName"/>.</summary>
    public FilePreferences(string folder, bool writeInBackground = false, string fileName = FileName)
    {
        if (fileName.Length == 0 || Path.GetFileName(fileName) != fileName) throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        this.folder = Path.GetFullPath(folder);
        path = Path.Combine(this.folder, fileName);
        try
        {
            Directory.CreateDirectory(this.folder);
            Load();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
        }
        if (writeInBackground)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
            _writer.Start();
        }
    }

    public string folder { get; }
    public string path { get; }
    /// <summary>Where a damaged file was moved at start-up, if one was.</summary>
    public string? setAsidePath { get; private set; }
    /// <summary>Why the last flush could not reach the disk; null while saving works.</summary>
    public string? saveProblem => _saveProblem;

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public void SetInt(string key, int value) { _values.SetInt(key, value); _dirty = true; }
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
    public void SetString(string key, string value) { _values.SetString(key, value); _dirty = true; }
    public bool HasKey(string key) => _values.HasKey(key);
    public List<StoreEntry> ListEntries() => StoreListing.Of(_values);
    public void DeleteKey(string key) { if (_values.HasKey(key)) { _values.DeleteKey(key); _dirty = true; } }

    public void Save()
    {
        if (!_dirty && _saveProblem is null && File.Exists(path)) return;
        ArrayBufferWriter<byte> snapshot;
        lock (_gate) snapshot = _spare.Count > 0 ? _spare.Pop() : new ArrayBufferWriter<byte>(4096);
        Serialize(snapshot);
        _dirty = false;
        if (_writer is null)
        {
            Write(snapshot.WrittenSpan);
            lock (_gate) _spare.Push(snapshot);
            return;
        }
        lock (_gate)
        {
            // A snapshot the writer has not taken yet is superseded by this one.
            if (_pending is not null) _spare.Push(_pending);
            _pending = snapshot;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every flush so far has been written (or has failed); at once without a writer thread.</summary>
    public void WaitForWrites()
    {
        if (_writer is null) return;
        lock (_gate)
            while (_pending is not null || _writing) Monitor.Wait(_gate);
    }

    /// <summary>Writes what is pending and stops the writer thread.</summary>
    public void Dispose()
    {
        if (_writer is null) return;
        WaitForWrites();
        lock (_gate)
        {
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join();
    }

    private void WriterLoop()
    {
        while (true)
        {
            ArrayBufferWriter<byte> snapshot;
            lock (_gate)
            {
                while (_pending is null && !_closing) Monitor.Wait(_gate);
                if (_pending is null) return;
                snapshot = _pending;
                _pending = null;
                _writing = true;
            }
            try { Write(snapshot.WrittenSpan); }
            finally
            {
                lock (_gate)
                {
                    _spare.Push(snapshot);
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // Something that is not a file where the store goes is set aside first, never written into.
            if (Directory.Exists(path) || (File.Exists(path) && !DataFile.IsRegularOrMissing(path))) SetAside("it is not a regular file");
            else if (_mustSetAside && File.Exists(path)) SetAside("it could not be read at start-up");
            _mustSetAside = false;
            DataFile.Write(path, bytes);
            if (_saveProblem is not null)
            {
                _saveProblem = null;
                Log.Info($"Progress is being saved again in '{folder}'.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
        }
    }

    private void Fail(string reason)
    {
        if (_saveProblem is null)
            Log.Warning($"Progress cannot be saved in '{folder}' ({reason}); the game keeps it in memory and tries again at the next save.");
        _saveProblem = reason;
    }

    private void Serialize(ArrayBufferWriter<byte> into)
    {
        into.ResetWrittenCount();
        var w = _json;
        if (w is null) _json = w = new Utf8JsonWriter(into, new JsonWriterOptions { Indented = true });
        else w.Reset(into);
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("ints");
        var ints = _values.ints;
        for (int i = 0; i < ints.Count; i++) w.WriteNumber(ints.Keys[i], ints.Values[i]);
        w.WriteEndObject();
        w.WriteStartObject("texts");
        var texts = _values.texts;
        for (int i = 0; i < texts.Count; i++) w.WriteString(texts.Keys[i], texts.Values[i]);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    private void Load()
    {
        // A temporary file left by a flush that never finished holds nothing that was promised.
        DataFile.TryDelete(path + DataFile.TempSuffix);
        if (Directory.Exists(path))
        {
            SetAside("it is a folder");
            return;
        }
        if (!File.Exists(path)) return;
        try
        {
            byte[]? bytes = DataFile.Read(path, MaxBytes);
            if (bytes is not null) Parse(bytes);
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
        // Editors on some systems start a UTF-8 file with a byte-order mark; it is not damage.
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        using var doc = JsonDocument.Parse(text.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out int v) || v != FormatVersion)
            throw new FormatException("unknown format version");
        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object) throw new FormatException("'ints' is not an object");
            foreach (var p in ints.EnumerateObject())
            {
                if (!p.Value.TryGetInt32(out int n)) throw new FormatException($"{Shown(p.Name)} is not a 32-bit integer");
                _values.ints[p.Name] = n;
            }
        }
        if (root.TryGetProperty("texts", out var texts))
        {
            if (texts.ValueKind != JsonValueKind.Object) throw new FormatException("'texts' is not an object");
            foreach (var p in texts.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"{Shown(p.Name)} is not a text");
                _values.texts[p.Name] = p.Value.GetString()!;
            }
        }
    }

    // A key from a damaged file, quoted for the warning: control characters escaped, kept short.
    private static string Shown(string key)
    {
        var sb = new System.Text.StringBuilder("'");
        foreach (char c in key.Length > 60 ? key[..60] : key)
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.Append(key.Length > 60 ? "'..." : "'").ToString();
    }


    // Moves the unreadable thing aside; when even that fails the store keeps its values in memory and
    // reports that it cannot save, so the thing is never overwritten.
    private void SetAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int i = 1; File.Exists(target) || Directory.Exists(target); i++) target = path + ".damaged-" + stamp + "-" + i;
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            setAsidePath = target;
            Log.Warning($"Preferences file '{path}' could not be read ({Log.OneLine(reason)}); it was moved to '{target}' and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _mustSetAside = true;
            throw new IOException($"'{path}' could not be read ({reason}) nor moved aside ({e.Message})", e);
        }
    }
}
