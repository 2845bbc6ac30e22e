using System.Text.Json;
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Platform;

/// <summary>
/// Analytics kept on this machine and never sent anywhere: each event is one JSON line
/// (<c>{"time": UTC ISO-8601, "event": name, "params": {...}}</c>) appended to analytics.jsonl in the data folder.
/// A line is written with a single unbuffered write, so once a log call returns its event is in the file even if
/// the process is killed next; a line torn by a power cut is cut off by the next start's dependency check, so the
/// file always reads line by line. Thread-safe: the start may come from a worker thread.
/// </summary>
public sealed class LocalAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";
    // Events logged before the client starts wait for it; a client that never starts drops them.
    private const int MaxEarlyEvents = 256;

    private readonly object _gate = new();
    private readonly List<byte[]> _early = new();
    private readonly Func<DateTime> _utcNow;
    private FileStream? _file;
    private bool _started, _broken;

    public LocalAnalytics(string folder, Func<DateTime>? utcNow = null)
    {
        this.folder = Path.GetFullPath(folder);
        path = Path.Combine(this.folder, FileName);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string folder { get; }
    public string path { get; }
    public bool started { get { lock (_gate) return _started; } }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(Check);

    /// <summary>Makes sure the log can be appended to, cutting off a torn last line.</summary>
    public DependencyStatus Check()
    {
        try
        {
            Directory.CreateDirectory(folder);
            lock (_gate)
            {
                if (_started) return DependencyStatus.Available;
                using var fs = DataFile.OpenOwnStream(path, append: false);
                CutTornTail(fs, path);
            }
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
        catch (DirectoryNotFoundException) { return DependencyStatus.UnavailableMissing; }
        catch (IOException) { return DependencyStatus.UnavailableInvalid; }
    }

    // A file whose last byte is not a line end ends in a line cut short: drop that part line.
    private static void CutTornTail(FileStream fs, string path)
    {
        long length = fs.Length;
        if (length == 0) return;
        fs.Position = length - 1;
        if (fs.ReadByte() == '\n') return;
        long keep = 0;
        var buf = new byte[4096];
        for (long end = length; end > 0 && keep == 0;)
        {
            int n = (int)Math.Min(buf.Length, end);
            fs.Position = end - n;
            fs.ReadExactly(buf, 0, n);
            int i = Array.LastIndexOf(buf, (byte)'\n', n - 1, n);
            if (i >= 0) keep = end - n + i + 1;
            end -= n;
        }
        fs.SetLength(keep);
        fs.Flush(flushToDisk: true);
        Log.Warning($"Analytics: dropped a torn last line of {path} ({length - keep} bytes).");
    }

    public void Initialize()
    {
        lock (_gate)
        {
            if (_started || _broken) return;
            try
            {
                Directory.CreateDirectory(folder);
                // bufferSize 0: every line goes to the file in one write of its own.
                _file = DataFile.OpenOwnStream(path, append: true, bufferSize: 0);
                _started = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Broken(e);
                return;
            }
            foreach (var line in _early) Append(line);
            _early.Clear();
        }
    }

    public void LogEvent(string eventName) => Write(eventName, null, 0);

    public void LogEvent(string eventName, string parameterName, int value) => Write(eventName, parameterName, value);

    private void Write(string eventName, string? parameterName, int value)
    {
        byte[] line = Line(_utcNow(), eventName, parameterName, value);
        lock (_gate)
        {
            if (_broken) return;
            if (!_started)
            {
                if (_early.Count < MaxEarlyEvents) _early.Add(line);
                return;
            }
            Append(line);
        }
    }

    private void Append(byte[] line)
    {
        long before = -1;
        try
        {
            // A write that failed may have left part of its line: cut it before this one follows.
            if (_tornAt >= 0) _file!.SetLength(_tornAt);
            // Another copy of the game may have appended meanwhile: write at the end as it stands now.
            before = _file!.Seek(0, SeekOrigin.End);
            _file.Write(line);
            _tornAt = -1;
            if (_failing) Log.Info($"Analytics: events are recorded in {path} again.");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk passes: the event is dropped, said once, and the next one tries again.
            if (!_failing) Log.Warning($"Analytics: cannot write {path}: {e.Message}; events are dropped until it can be written again.");
            _failing = true;
            if (before >= 0) _tornAt = before;
        }
        catch (ObjectDisposedException e)
        {
            Broken(e);
        }
    }

    // Where the file ended before a failed write, or -1 while writes succeed.
    private long _tornAt = -1;
    private bool _failing;

    private void Broken(Exception e)
    {
        _broken = true;
        _file?.Dispose();
        _file = null;
        Log.Warning($"Analytics: cannot write {path}: {e.Message}; events are no longer recorded.");
    }

    public static byte[] Line(DateTime utc, string eventName, string? parameterName, int value)
    {
        var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            if (parameterName is not null) w.WriteNumber(parameterName, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            _started = false;
            _broken = true;
        }
    }
}
