using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;

namespace Quorrel.Desktop;

/// <summary>
/// The designers' side of a run: tables from a CSV folder (watched for edits), a recording of the run, or a
/// replay of one. Prepared before the game starts, so a bad folder or a recording made with other tables is
/// refused up front; attached to the scene before it is built; finished after the quit notification.
/// A replay plays in a temporary data folder that starts from the recorded store, so a player's progress is
/// never touched, and at the end it compares the run with the recorded end.
/// </summary>
public sealed class DesignerRun : IDisposable
{
    public const string Shipped = "shipped";

    private string? _tablesFolder;
    private bool _watch;
    private RunFile? _replayFile;
    private int? _autoplay;
    private string? _recordPath;
    private string? _replayFolder;
    private RunRecorder? _recorder;
    private string? _recordProblem;
    private bool _keepFolder;

    /// <summary>Keeps a replay's own data folder after the run (a crash report in it is what the player is pointed to).</summary>
    public void KeepFolder() => _keepFolder = true;

    /// <summary>True when the run plays in a folder of its own that goes when it ends.</summary>
    public bool PlaysInOwnFolder(string data) => _replayFolder is not null && Path.GetFullPath(data) == Path.GetFullPath(_replayFolder);
    private RunReplay? _replay;
    private TableFolderWatch? _watcher;

    private DesignerRun(TableSet tables) => this.tables = tables;

    /// <summary>The tables the run starts with.</summary>
    public TableSet tables { get; }

    /// <summary>Rows of the designer's tables that work, but not as they read ("FILE:LINE:COLUMN: warning: ...").</summary>
    public List<string> warnings { get; } = new();
    public LiveTables? live { get; private set; }
    public RunReplay? replay => _replay;
    /// <summary>Where the replay's store lives while it plays.</summary>
    public string? replayFolder => _replayFolder;

    public static string ResourcesFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// Reads the tables and the recording the options name and fills in what a replay fixes (seed, autoplay,
    /// frames, size, data folder). Null when there is nothing to do; the reason when the run must be refused.
    /// </summary>
    public static DesignerRun? Prepare(Options o, out string? refusal)
    {
        refusal = null;
        if (o.tables is null && o.record is null && o.replay is null) return null;

        RunFile? file = null;
        if (o.replay is { } replayPath)
        {
            try { file = RunFile.Read(replayPath); }
            catch (RunFileException e) { refusal = $"cannot replay: {e.Message}"; return null; }
        }
        string? csvDir = o.tables ?? (file is { header.tablesFrom: var from } && from != Shipped ? from : null);
        var tableWarnings = new List<string>();
        var set = ReadTables(o, csvDir, tableWarnings, out refusal);
        if (set is null) return null;

        var run = new DesignerRun(set)
        {
            _tablesFolder = csvDir is null ? null : Path.GetFullPath(csvDir),
            // A recording's tables must stay as they were, or it could not be played back.
            _watch = o.tables is not null && o.record is null && o.replay is null,
            _recordPath = o.record,
            _autoplay = o.autoplay,
        };
        run.warnings.AddRange(tableWarnings.Select(Quorrel.Game.Config.TableCommand.Warning));
        if (o.record is { } rec && CheckRecordTarget(rec) is { } bad) { refusal = bad; return null; }
        if (file is not null && run.TakeUpReplay(o, file, csvDir) is { } cannot) { refusal = cannot; return null; }
        return run;
    }

    // The designer's folder of CSV tables (named, or the one the recording was played with), else the shipped ones.
    private static TableSet? ReadTables(Options o, string? csvDir, List<string> warnings, out string? refusal)
    {
        refusal = null;
        if (csvDir is null)
        {
            var shipped = TableSet.FromResources(ShippedResources.Open(), out string? why);
            if (shipped is null) refusal = $"the shipped tables cannot be read: {why}";
            return shipped;
        }
        if (!Directory.Exists(csvDir))
        {
            refusal = o.tables is not null ? $"--tables '{csvDir}' is not a folder"
                : $"cannot replay: the run was played with the tables in '{csvDir}', which is not there (name their folder with --tables DIR)";
            return null;
        }
        var problems = new List<string>();
        var set = TableSet.FromCsvFolder(csvDir, problems, warnings);
        if (set is null) refusal = $"the tables in '{csvDir}' do not import:\n" + string.Join("\n", problems);
        return set;
    }

    // A replay fixes the seed, the autoplay, the frames, the size and the store it starts from (in a folder of its own).
    private string? TakeUpReplay(Options o, RunFile file, string? csvDir)
    {
        var h = file.header;
        if (h.tables != tables.hash)
        {
            return $"the tables differ from the ones the run was recorded with (recorded {h.tables[..Math.Min(12, h.tables.Length)]}, "
                + $"now {tables.hash[..12]} from {csvDir ?? Shipped}): the replay would not play the same run";
        }
        o.seed = h.seed;
        o.autoplay = h.autoplay;
        long frames = FramesOf(file);
        if (frames < 1) return $"cannot replay: {o.replay} holds no frames";
        o.frames = (int)Math.Min(o.frames ?? int.MaxValue, Math.Min(frames, int.MaxValue));
        o.width = h.width;
        o.height = h.height;
        _replayFile = file;
        _replayFolder = Path.Combine(Path.GetTempPath(), $"quorrel-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        using (var store = new FilePreferences(_replayFolder))
        {
            foreach (var e in h.store)
                if (e.number is { } n) store.SetInt(e.key, n);
                else store.SetString(e.key, e.text!);
            store.Save();
        }
        o.dataDir = _replayFolder;
        return null;
    }

    private long FramesOf(RunFile file) => file.end?.frames ?? (file.events.Count > 0 ? file.events[^1].frame + 1 : 0);

    private static string? CheckRecordTarget(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (Directory.Exists(path)) return $"cannot write --record '{path}': it is a folder";
        if (dir is not null && !Directory.Exists(dir)) return $"cannot write --record '{path}': there is no folder '{dir}'";
        return null;
    }

    /// <summary>Puts the tables, the recorder or the replay, and the live reload into a scene not yet built.</summary>
    public void Attach(Scene scene)
    {
        if (_tablesFolder is not null) scene.resources = new LayeredResources(tables.ToResources(), scene.resources);
        if (_replayFile is { } file)
        {
            _replay = new RunReplay(scene, file);
            RunClock.Register(scene, file.header.clock);
        }
        else if (_recordPath is { } path)
        {
            var header = new RunHeader
            {
                seed = scene.random.seed,
                tables = tables.hash,
                tablesFrom = _tablesFolder ?? Shipped,
                autoplay = _autoplay,
                clock = DateTime.UtcNow,
                width = scene.screen.width,
                height = scene.screen.height,
                build = AppVersion.Build,
                store = (scene.prefs as IStoreListing)?.ListEntries() ?? new List<StoreEntry>(),
            };
            try { _recorder = RunRecorder.ToFile(scene, path, header); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _recordProblem = e.Message;
                Log.Warning($"Recording not made: cannot write '{path}' ({Log.OneLine(e.Message)}); the game plays on.");
            }
            RunClock.Register(scene, header.clock);
        }
        if (_watch && _tablesFolder is not null)
        {
            live = LiveTables.Attach(scene, _tablesFolder, tables);
            _watcher = new TableFolderWatch(_tablesFolder, live.FilesChanged);
        }
    }

    /// <summary>After the quit notification: closes the recording, or checks the replay. The exit code.</summary>
    public int Finish(Scene scene, TextWriter stdout, TextWriter stderr)
    {
        var end = EndOf(scene);
        if (_recordPath is not null && (_recordProblem ?? _recorder?.problem) is { } lost)
        {
            stderr.WriteLine($"quorrel: the recording '{_recordPath}' is incomplete: {Log.OneLine(lost)}");
            return 1;
        }
        if (_recorder is not null)
        {
            _recorder.Finish(end.state);
            if (_recorder.problem is { } late)
            {
                stderr.WriteLine($"quorrel: the recording '{_recordPath}' is incomplete: {Log.OneLine(late)}");
                return 1;
            }
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"record: {end.frames} frames written to {_recordPath}"));
            return 0;
        }
        if (_replay is null || _replayFile is null) return 0;
        if (_replayFile.end is not { } recorded)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: {end.frames} frames played; the recording was cut short, so there is no end to compare with"));
            return 0;
        }
        if (end.frames < recorded.frames)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: stopped at frame {end.frames} of {recorded.frames}"));
            return 0;
        }
        var diffs = RunFile.Differences(recorded, end);
        if (diffs.Count == 0)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay: the same run: {end.frames} frames, {Describe(end)}, {end.store.Count} store values as recorded"));
            return 0;
        }
        // Every build plays the same game; a recording from another build that still differs says which two met.
        string builds = _replayFile.header.build.Length > 0 && _replayFile.header.build != AppVersion.Build
            ? $" (recorded by {_replayFile.header.build}, replayed by {AppVersion.Build})" : "";
        stderr.WriteLine($"quorrel: the replay went differently from the recording{builds}:");
        foreach (var d in diffs.Take(20)) stderr.WriteLine($"  {d}");
        if (diffs.Count > 20) stderr.WriteLine($"  ... and {diffs.Count - 20} more");
        return 1;
    }

    private static string Describe(RunEnd end) =>
        string.Join(", ", end.state.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value}")));

    /// <summary>The run's end as a recording holds it: frames, the game's tally, the store.</summary>
    public static RunEnd EndOf(Scene scene)
    {
        var end = new RunEnd
        {
            frames = scene.time.frameCount,
            store = (scene.prefs as IStoreListing)?.ListEntries() ?? new List<StoreEntry>(),
        };
        if (scene.GetService<GameManager>() is { } gm)
        {
            end.state.Add(new("score", gm.score));
            end.state.Add(new("level", gm.roundCount));
        }
        return end;
    }

    public void Dispose()
    {
        _watcher?.Dispose();
        if (_replayFolder is not null && !_keepFolder)
        {
            try { Directory.Delete(_replayFolder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left in the temporary folder */ }
        }
    }
}
