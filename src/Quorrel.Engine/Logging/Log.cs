namespace Quorrel.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log. Lines go to every listener; the host adds one that writes the game's log file,
/// tests add one that records.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogLevel, string>[] _listeners = [];

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var listeners = Volatile.Read(ref _listeners);
        foreach (var l in listeners) l(level, message);
    }

    /// <summary>
    /// Outside text (a reader's message quoting a damaged file) fit for one log line: control characters such
    /// as line breaks become spaces, and it is cut at <paramref name="max"/> characters.
    /// </summary>
    public static string OneLine(string text, int max = 200)
    {
        var chars = text.Select(c => char.IsControl(c) ? ' ' : c).ToArray();
        string line = new(chars);
        return line.Length > max ? line[..max] + "..." : line;
    }

    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        lock (Gate) _listeners = [.. _listeners, listener];
        return new Subscription(listener);
    }

    private sealed class Subscription(Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) _listeners = _listeners.Where(l => l != listener).ToArray();
        }
    }
}

/// <summary>Keeps every line logged while it lives (thread-safe).</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<(LogLevel level, string message)> _lines = new();
    private readonly IDisposable _subscription;

    public LogRecorder() => _subscription = Log.Listen((l, m) => { lock (_lines) _lines.Add((l, m)); });

    public IReadOnlyList<(LogLevel level, string message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Of(LogLevel level)
    {
        lock (_lines) return _lines.Where(x => x.level == level).Select(x => x.message).ToArray();
    }

    public void Clear() { lock (_lines) _lines.Clear(); }

    public void Dispose() => _subscription.Dispose();
}
