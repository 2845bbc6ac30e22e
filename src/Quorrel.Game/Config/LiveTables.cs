using Quorrel.Engine;

namespace Quorrel.Game.Config;

/// <summary>What a reload of the tables came to, for the screen's toast.</summary>
public readonly record struct TablesNotice(bool ok, string text, bool warning = false);

/// <summary>
/// Keeps the game's tables in step with a folder of CSV files while a designer edits them. The host reports
/// that files changed (from any thread); once they have been still for a moment the whole folder is imported
/// again through the tables command's import and checks. A clean set waits and takes the place of the working
/// tables, all eight at once, at the next level load (a level-up, or the next board put out); a folder that does
/// not import keeps the working tables and reports its first problem as FILE:LINE:COLUMN on screen and every
/// problem in the log. Nothing is ever half applied.
/// </summary>
public sealed class LiveTables : Component
{
    /// <summary>Real seconds the files must be still before they are read: editors write a file in several steps.</summary>
    public const float SettleSeconds = 0.3f;

    public string folder = "";
    /// <summary>The set the game plays with.</summary>
    public TableSet? working;
    /// <summary>A clean set read since, waiting for the next level load.</summary>
    public TableSet? pending { get; private set; }

    /// <summary>Raised on the main thread after each reading of the folder, clean or not.</summary>
    public event Action<TablesNotice>? onNotice;
    /// <summary>Raised when a new set has taken effect.</summary>
    public event Action<TableSet>? onApplied;

    private readonly List<IReadsTables> _boards = new();
    private int _changed;
    private double _readAt = -1;
    private bool _lastFailed;
    private IPlayForTables? _play;
    private Action<int, bool>? _onLevelUp;

    /// <summary>Puts the live tables into a scene whose tables were loaded from the folder's set.</summary>
    public static LiveTables Attach(Scene scene, string folder, TableSet working)
    {
        var live = scene.CreateObject("LiveTables").AddComponent<LiveTables>();
        live.folder = folder;
        live.working = working;
        scene.SetService(live);
        return live;
    }

    /// <summary>Files in the folder changed; safe to call from the watcher's thread.</summary>
    public void FilesChanged() => Interlocked.Exchange(ref _changed, 1);

    protected override void Update()
    {
        if (Interlocked.Exchange(ref _changed, 0) == 1) _readAt = time.realtimeExact + SettleSeconds;
        if (_readAt >= 0 && time.realtimeExact >= _readAt)
        {
            _readAt = -1;
            ReadFolder();
        }
        HookLevelUp();
        // With no board out, the next level load is the next board put out: nothing is lost by switching now.
        if (pending is not null && _play is not null && !_play.boardOut) Apply();
    }

    protected override void OnDestroy()
    {
        if (_play is not null && _onLevelUp is not null) _play.onLevelUp -= _onLevelUp;
    }

    // The board subscribes to the level-up each time it is put out, so this handler, added once, runs before it.
    private void HookLevelUp()
    {
        var play = scene.GetService<IPlayForTables>();
        if (play is null || ReferenceEquals(play, _play)) return;
        if (_play is not null && _onLevelUp is not null) _play.onLevelUp -= _onLevelUp;
        _play = play;
        play.onLevelUp += _onLevelUp ??= (_, _) => { if (pending is not null) Apply(); };
    }

    /// <summary>Imports the folder now.</summary>
    public void ReadFolder()
    {
        var problems = new List<string>();
        var warnings = new List<string>();
        var set = TableSet.FromCsvFolder(folder, problems, warnings);
        if (set is null)
        {
            foreach (var p in problems) Log.Error($"[LiveTables] {p}");
            Log.Error($"[LiveTables] the tables in {folder} did not import; the game keeps the tables it has");
            _lastFailed = true;
            string more = problems.Count > 1 ? $" (and {problems.Count - 1} more in the log)" : "";
            onNotice?.Invoke(new TablesNotice(false, ShortPlace(problems[0]) + more + "\nthe game keeps the tables it has"));
            return;
        }
        foreach (var w in warnings) Log.Warning($"[LiveTables] {TableCommand.Warning(w)}");
        // The first warning goes on the card: the designer sees at once what the game makes of the row.
        string? warning = warnings.Count == 0 ? null : ShortPlace(warnings[0]) + (warnings.Count > 1 ? $" (and {warnings.Count - 1} more in the log)" : "");
        var current = pending ?? working;
        if (current is not null && current.hash == set.hash)
        {
            if (_lastFailed) onNotice?.Invoke(warning is null ? new TablesNotice(true, "tables import cleanly again, unchanged") : new TablesNotice(true, warning, warning: true));
            _lastFailed = false;
            return;
        }
        _lastFailed = false;
        var changed = current is null ? new List<string>() : set.ChangedFrom(current);
        string what = changed.Count == 0 ? "the tables" : string.Join(", ", changed.Select(n => n + ".csv"));
        pending = set;
        Log.Info($"[LiveTables] {what} in {folder} imported ({set.hash[..12]}); in effect from the next level");
        onNotice?.Invoke(warning is null
            ? new TablesNotice(true, $"{what} changed: in effect from the next level")
            : new TablesNotice(true, warning, warning: true));
    }

    private void Apply()
    {
        var set = pending!;
        var config = scene.GetService<ConfigManager>();
        // Before the first tables are in, the loader is still reading the folder's start-up set: wait for it.
        if (config is null || !config.loaded) return;
        pending = null;
        working = set;
        config.ReplaceTables(set);
        // Boards keep their row of the board table from their first readying: every board, out or pooled,
        // reads it again, so the new base durations hold from this level load on.
        _boards.Clear();
        scene.FindComponents(_boards);
        foreach (var b in _boards) b.InitConfig();
        Log.Info($"[LiveTables] new tables in effect ({set.hash[..12]})");
        onApplied?.Invoke(set);
    }

    // The folder is known; on screen the file name is enough.
    private string ShortPlace(string problem)
    {
        string prefix = folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return problem.StartsWith(prefix, StringComparison.Ordinal) ? problem[prefix.Length..] : problem;
    }
}
