using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Platform;

/// <summary>
/// Reminders on a desktop. Where the session has a per-user timer service (systemd-run --user, answering),
/// a reminder is a one-shot transient timer that runs notify-send after the delay: every value is its own
/// argument, no shell is involved, and the unit has a fixed name per data folder so it can be cancelled.
/// Otherwise the reminder is a record in the data folder (reminder.json); a record whose time has passed is
/// handed to the game at the next start to show in its own screen. Cancelling removes whichever was made.
/// The commands run one after another off the main thread, in the order they were asked for.
/// </summary>
public sealed class DesktopReminders : INotificationService
{
    public const string RecordFile = "reminder.json";
    // A record holds one short reminder; anything much larger is not one the game wrote.
    private const int MaxRecordBytes = 64 << 10;
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(3);
    private static readonly string[] AnsweringStates = ["running", "degraded", "starting", "initializing"];

    private readonly string _folder;
    private readonly IReadOnlyList<string> _toolFolders;
    private readonly Func<DateTime> _utcNow;
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private bool? _usesTimers;
    private string? _missed;

    /// <param name="toolFolders">Where to look for systemd-run, systemctl and notify-send (default: PATH).</param>
    public DesktopReminders(string dataFolder, IReadOnlyList<string>? toolFolders = null, Func<DateTime>? utcNow = null)
    {
        _folder = Path.GetFullPath(dataFolder);
        _toolFolders = toolFolders ?? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        recordPath = Path.Combine(_folder, RecordFile);
        unitName = "quorrel-reminder-" + FolderHash(_folder).ToString("x8", CultureInfo.InvariantCulture);
        if (ReadRecord() is { } r && r.due <= _utcNow()) _missed = r.body;
        try { Directory.CreateDirectory(_folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Reminder: cannot make {_folder}: {e.Message}"); }
    }

    // FNV-1a of the folder's path: the same folder always names the same unit, across runs and machines.
    private static uint FolderHash(string folder)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(folder)) h = (h ^ b) * 16777619;
        return h;
    }

    public string recordPath { get; }
    /// <summary>The transient unit's name (without .timer / .service).</summary>
    public string unitName { get; }

    /// <summary>True when reminders go to the session's timer service (decided on first use).</summary>
    public bool usesTimers => _usesTimers ??= ProbeTimers();

    public string? TakeMissedReminder()
    {
        var m = _missed;
        _missed = null;
        return m;
    }

    public void CancelAll() => Enqueue(Cancel);

    public void Schedule(string title, string body, TimeSpan delay, string customData)
    {
        // The delay counts from now (the focus loss), however long the queue takes.
        DateTime due = _utcNow() + delay;
        Enqueue(() => Make(title, body, due, customData));
    }

    /// <summary>Waits for the queued commands; false when they did not finish in time.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task t;
        lock (_gate) t = _tail;
        return t.Wait(timeout);
    }

    private void Enqueue(Action work)
    {
        lock (_gate)
            _tail = _tail.ContinueWith(_ =>
            {
                try { work(); }
                catch (Exception e) { Log.Warning($"Reminder: {e.Message}"); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Cancel()
    {
        if (usesTimers) Run(Tool("systemctl")!, ["--user", "stop", unitName + ".timer"], out _);
        DataFile.RemoveFile(recordPath);
    }

    private void Make(string title, string body, DateTime due, string customData)
    {
        Cancel();
        if (usesTimers)
        {
            long seconds = Math.Max(1, (long)Math.Ceiling((due - _utcNow()).TotalSeconds));
            if (Run(Tool("systemd-run")!, TimerArguments(Tool("notify-send")!, unitName, seconds, title, body, customData), out string output) == 0) return;
            Log.Warning($"Reminder: the timer service refused the reminder ({output.Trim()}); keeping it in {recordPath} instead.");
        }
        WriteRecord(new Record(due, title, body, customData));
    }

    /// <summary>
    /// The argument vector of systemd-run. The service manager expands $ in a command's arguments, so a literal
    /// $ is passed doubled; nothing else in a text is special, and no shell ever sees it.
    /// </summary>
    public static List<string> TimerArguments(string notifySend, string unit, long seconds, string title, string body, string customData) =>
    [
        "--user", "--quiet", "--collect",
        "--unit=" + unit,
        "--description=Quorrel reminder",
        "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
        "--timer-property=AccuracySec=1s",
        "--",
        notifySend,
        "--app-name=Quorrel",
        "--hint=string:x-quorrel-data:" + Literal(customData),
        "--",
        Literal(title),
        Literal(body),
    ];

    private static string Literal(string s) => s.Replace("$", "$$", StringComparison.Ordinal);

    private bool ProbeTimers()
    {
        // Windows has no session timer service of this kind: the reminder waits in reminder.json for the next start.
        if (OperatingSystem.IsWindows()) return false;
        if (Tool("systemd-run") is null || Tool("systemctl") is not { } systemctl || Tool("notify-send") is null) return false;
        Run(systemctl, ["--user", "is-system-running"], out string state);
        return AnsweringStates.Contains(state.Trim());
    }

    private string? Tool(string name)
    {
        foreach (var dir in _toolFolders)
        {
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
            if (OperatingSystem.IsWindows() && File.Exists(p + ".exe")) return p + ".exe";
        }
        return null;
    }

    private static int Run(string file, IReadOnlyList<string> args, out string output)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(CommandTimeout))
            {
                p.Kill(entireProcessTree: true);
                output = $"{Path.GetFileName(file)} did not answer";
                return -1;
            }
            output = stdout.Result + stderr.Result;
            return p.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            output = e.Message;
            return -1;
        }
    }

    private sealed record Record(DateTime due, string title, string body, string customData);

    // The data folder is made at the start, not again here: a write queued by a run whose folder has gone is dropped.
    private void WriteRecord(Record r)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("due", r.due.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("title", r.title);
            w.WriteString("body", r.body);
            w.WriteString("customData", r.customData);
            w.WriteEndObject();
        }
        DataFile.Write(recordPath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    private Record? ReadRecord()
    {
        try
        {
            if (DataFile.ReadText(recordPath, MaxRecordBytes) is not { } text) return null;
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var due = DateTime.Parse(root.GetProperty("due").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
            return new Record(due, root.GetProperty("title").GetString() ?? "", root.GetProperty("body").GetString() ?? "",
                root.TryGetProperty("customData", out var c) ? c.GetString() ?? "" : "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                   or KeyNotFoundException or InvalidOperationException or ArgumentNullException)
        {
            Log.Warning($"Reminder: cannot read {recordPath} ({e.Message}); it is dropped at the next cancel.");
            return null;
        }
    }
}
