using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Quorrel.Bench;

/// <summary>
/// Damaged files at start-up: each trial damages one file the game reads (a shipped table asset, the
/// player's prefs.json, or another file the game keeps in its data folder) and starts the real game on it.
/// Every start must either run, saying in one warning line which file it set aside, or refuse in one line
/// naming the file with exit code 1; never crash, hang, or lose the player's save. The game runs from a
/// copy of its build, so the table assets are damaged there and never where they ship.
/// </summary>
public static class FuzzFilesBench
{
    public const int TimeoutSeconds = 60;
    private const string PrefsFile = "prefs.json";

    /// <summary>A save with progress in it, so that a lost save shows.</summary>
    public const string BaseSave = """
        {
          "version": 1,
          "ints": {
            "BugCurrency": 137, "CurrentKnife": 2, "CurrentObstacle": 11, "HighestScore": 42,
            "Tutorial": 1, "tryToPassTut": 1, "Mute": 0, "DontVibration": 0, "RateApp": 0,
            "COUNT_TOTAL_HIT": 311, "COUNT_TOTAL_KNIFE_THROW": 402, "COUNT_BUGS_KILL": 37,
            "COUNT_HIGHSCORE": 42, "COUNT_LONGEST_STREAK": 9, "COUNT_ASK_REVIEW": 1, "COUNT_ITEM_UNLOCKED": 3,
            "1": 1, "2": 1, "10": 1, "11": 1
          },
          "texts": { "timeAskedReview": "2026-12-01T10:00:00.0000000Z" }
        }
        """;

    public sealed record Outcome(int trial, string file, string mutation, string verdict, string? fault, double seconds, byte[] damaged, string said = "");

    public static int Run(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out int a) ? a : 200;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        int? only = null;
        string keep = Path.GetFullPath("fuzz-faults");
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] == "--trial" && i + 1 < args.Length) only = int.Parse(args[++i]);
            else if (args[i] == "--keep" && i + 1 < args.Length) keep = Path.GetFullPath(args[++i]);
        }
        var sw = Stopwatch.StartNew();
        var outcomes = Trials(n, seed, only, Console.Out);
        var faults = outcomes.Where(o => o.fault is not null).ToList();
        foreach (var said in outcomes.Where(o => o.verdict == "fell-back").GroupBy(o => System.Text.RegularExpressions.Regex.Replace(o.said, @"-?\d+", "N")).OrderBy(g => g.Key))
            Console.WriteLine($"  fell back ({said.Count()}x, e.g. trial {said.First().trial}): {said.Key}");
        foreach (var g in outcomes.GroupBy(o => o.file).OrderBy(g => g.Key))
            Console.WriteLine($"  {g.Key,-32} {string.Join(" ", g.GroupBy(o => o.verdict).OrderBy(v => v.Key).Select(v => $"{v.Key}={v.Count()}"))}");
        if (faults.Count > 0)
        {
            Directory.CreateDirectory(keep);
            foreach (var f in faults)
            {
                string kept = Path.Combine(keep, $"seed{seed}-trial{f.trial}-{Path.GetFileName(f.file)}");
                File.WriteAllBytes(kept, f.damaged);
                Console.WriteLine($"FAULT trial {f.trial} (seed {seed}) {f.file}: {f.mutation}: {f.fault} [kept in {kept}]");
            }
        }
        Console.WriteLine($"fuzz-files: trials={outcomes.Count} seed={seed} ran={outcomes.Count(o => o.verdict == "ran")} " +
            $"warned={outcomes.Count(o => o.verdict == "warned")} fell-back={outcomes.Count(o => o.verdict == "fell-back")} refused={outcomes.Count(o => o.verdict == "refused")} " +
            $"faults={faults.Count} max-start={outcomes.Max(o => o.seconds):F1}s in {sw.Elapsed.TotalSeconds:F0} s");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>Runs trials 0..n-1 (or the one given) of the seed, several games at a time.</summary>
    public static List<Outcome> Trials(int n, int seed, int? only = null, TextWriter? progress = null, int? workers = null)
    {
        string work = Directory.CreateTempSubdirectory("quorrel-fuzz-").FullName;
        try
        {
            var game = new GameBuild(Path.Combine(work, "build-0"));
            var baseline = game.Baseline(Path.Combine(work, "baseline"));
            var targets = game.assets.Select(f => new Target(f, isAsset: true)).ToList();
            targets.Add(new Target(PrefsFile, isAsset: false));
            foreach (var (file, _) in baseline.dataFiles) targets.Add(new Target(file, isAsset: false));

            var trials = only is { } t ? [t] : Enumerable.Range(0, n).ToArray();
            int count = Math.Max(1, Math.Min(workers ?? Math.Min(8, Environment.ProcessorCount / 2), trials.Length));
            var builds = new GameBuild[count];
            builds[0] = game;
            for (int w = 1; w < count; w++) builds[w] = new GameBuild(Path.Combine(work, $"build-{w}"));

            var results = new ConcurrentBag<Outcome>();
            int next = -1, done = 0;
            var threads = Enumerable.Range(0, count).Select(w => new Thread(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < trials.Length)
                {
                    int trial = trials[i];
                    var target = targets[trial % targets.Count];
                    var o = RunTrial(builds[w], baseline, target, trial, seed, Path.Combine(work, $"data-{w}"));
                    results.Add(o);
                    int d = Interlocked.Increment(ref done);
                    if (o.fault is not null) progress?.WriteLine($"  trial {trial}: {o.file}: {o.mutation}: {o.fault}");
                    else if (d % 100 == 0) progress?.WriteLine($"  {d} of {trials.Length} trials");
                }
            })).ToList();
            threads.ForEach(th => th.Start());
            threads.ForEach(th => th.Join());
            return results.OrderBy(o => o.trial).ToList();
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private sealed record Target(string file, bool isAsset);

    private static Outcome RunTrial(GameBuild game, Baseline baseline, Target target, int trial, int seed, string data)
    {
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        var rng = FileMutations.ForTrial(seed, trial);
        byte[] original = target.isAsset ? game.Original(target.file)
            : target.file == PrefsFile ? Encoding.UTF8.GetBytes(BaseSave) : baseline.dataFiles[target.file];
        var (damaged, what) = FileMutations.Mutate(original, rng);

        string save = Path.Combine(data, PrefsFile);
        if (target.file != PrefsFile) File.WriteAllText(save, BaseSave);
        foreach (var (file, bytes) in baseline.dataFiles)
            if (file != target.file) File.WriteAllBytes(Path.Combine(data, file), bytes);
        if (target.isAsset) game.Damage(target.file, damaged);
        else File.WriteAllBytes(Path.Combine(data, target.file), damaged);
        byte[] saveBefore = File.ReadAllBytes(save);

        try
        {
            var r = game.Start(data, trial);
            // A table may be blamed through another one's message ("shop item 10 has no row in ConfigShopIcon").
            string name = target.isAsset ? Path.GetFileNameWithoutExtension(target.file) : Path.GetFileName(target.file);
            string? fault = Judge(r, baseline, name, data, damaged, saveBefore, target.file == PrefsFile, out string verdict);
            string said = verdict == "fell-back" ? StripTime(r.stderr.Split('\n').Select(l => l.TrimEnd('\r')).First(l => l.Contains(" Warning "))) : "";
            return new Outcome(trial, target.file, what, fault is null ? verdict : "FAULT", fault, r.seconds, fault is null ? [] : damaged, said);
        }
        finally
        {
            if (target.isAsset) game.Damage(target.file, original);
        }
    }

    // The verdict ("ran", "warned", "refused"), or the fault.
    private static string? Judge(GameBuild.Result r, Baseline baseline, string name, string data, byte[] damaged, byte[] saveBefore, bool savesDamaged, out string verdict)
    {
        verdict = "FAULT";
        if (r.timedOut) return $"still running after {TimeoutSeconds} s";
        var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r'))
            .Where(l => !baseline.stderr.Contains(StripTime(l))).ToList();
        string said = lines.Count == 0 ? "nothing" : string.Join(" | ", lines.Take(3)).Truncate(400);
        if (File.Exists(Path.Combine(data, "crash.log"))) return $"crash log written (exit {r.code}): {said}";
        string save = Path.Combine(data, PrefsFile);

        // A damaged table the game ships is a start refused as it stands: one line, exit 1, no crash log.
        if (r.code == 1)
        {
            if (lines.Count != 1 || !lines[0].StartsWith("quorrel: ", StringComparison.Ordinal) || !lines[0].Contains(name))
                return $"refused without one line naming {name}: {said}";
            if (!File.Exists(save) || !File.ReadAllBytes(save).AsSpan().SequenceEqual(saveBefore)) return "a refused start changed prefs.json";
            verdict = "refused";
            return null;
        }
        if (r.code != 0) return $"exit {r.code}: {said}";
        if (lines.Count > 1) return $"{lines.Count} lines on stderr: {said}";
        if (lines.Count == 1 && !lines[0].Contains(" Warning ")) return $"a line that is not a warning: {said}";
        // A file read whole can still hold a value the game cannot use (a board the shop does not sell, a
        // template the scene lacks): the game says which value it replaced, by its own name rather than the file's.
        verdict = lines.Count == 0 ? "ran" : lines[0].Contains(name) ? "warned" : "fell-back";

        // Nothing of the save is lost: a damaged save is kept byte for byte where the warning says; a save
        // the game could read comes back with every value it had, counters no lower.
        var kept = lines.Count == 1 ? Directory.GetFiles(data, PrefsFile + ".damaged-*") : [];
        if (savesDamaged && kept.Length > 0)
            return kept.Length == 1 && File.ReadAllBytes(kept[0]).AsSpan().SequenceEqual(damaged) && lines[0].Contains(Path.GetFileName(kept[0]))
                ? null : "the damaged save was not kept byte for byte where the warning says";
        return LostValues(saveBefore, save);
    }

    private static string? LostValues(byte[] before, string afterFile)
    {
        JsonElement b, a;
        try { b = JsonDocument.Parse(before).RootElement; }
        catch (JsonException) { return null; } // the game read it but we cannot: nothing to compare
        try { a = JsonDocument.Parse(File.ReadAllBytes(afterFile)).RootElement; }
        catch (Exception e) when (e is JsonException or IOException) { return $"prefs.json after the run does not read: {e.Message}"; }
        if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("ints", out var bi) || bi.ValueKind != JsonValueKind.Object) return null;
        var ai = a.GetProperty("ints");
        foreach (var p in bi.EnumerateObject())
        {
            if (!p.Value.TryGetInt32(out int was)) continue;
            if (!ai.TryGetProperty(p.Name, out var now)) return $"the save lost '{p.Name}' ({was})";
            if (now.GetInt32() < was && (CrashTrialsBench.IsCounter(p.Name) || p.Name is "BugCurrency"))
                return $"'{p.Name}' went from {was} to {now.GetInt32()}";
        }
        if (b.TryGetProperty("texts", out var bt) && bt.ValueKind == JsonValueKind.Object)
            foreach (var p in bt.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String && !(a.GetProperty("texts").TryGetProperty(p.Name, out var t) && t.GetString() == p.Value.GetString()))
                    return $"the save lost the text '{p.Name}'";
        return null;
    }

    // Log lines begin with a time of day, which differs from run to run.
    private static string StripTime(string line) => line.Length > 13 && line[2] == ':' && line[5] == ':' ? line[13..] : line;

    private static string Truncate(this string s, int max) => s.Length <= max ? s : s[..max] + "...";

    private sealed record Baseline(string[] stderr, Dictionary<string, byte[]> dataFiles);

    /// <summary>A private copy of the game's build: its table assets can be damaged without touching the real ones.</summary>
    private sealed class GameBuild
    {
        private readonly string _root;
        private readonly Dictionary<string, byte[]> _originals = new();
        private readonly bool _headless;

        public GameBuild(string root)
        {
            _root = root;
            string from = AppContext.BaseDirectory;
            if (!File.Exists(Path.Combine(from, "quorrel.dll"))) throw new InvalidOperationException($"no game build beside the bench in '{from}'");
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(from, file);
                if (rel.StartsWith("Quorrel.Bench", StringComparison.Ordinal)) continue;
                string to = Path.Combine(root, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            foreach (var file in Directory.GetFiles(Path.Combine(root, "Resources", "Config"), "*.json").Order())
                _originals[Path.GetRelativePath(root, file)] = File.ReadAllBytes(file);
            string help = Help();
            _headless = help.Contains("--headless") && help.Contains("--autoplay");
        }

        /// <summary>The table assets, as paths inside the build.</summary>
        public IEnumerable<string> assets => _originals.Keys;

        public byte[] Original(string asset) => _originals[asset];
        public void Damage(string asset, byte[] bytes) => File.WriteAllBytes(Path.Combine(_root, asset), bytes);

        /// <summary>An undamaged start: what it says on stderr anyway, and the data files it leaves beside prefs.json.</summary>
        public Baseline Baseline(string data)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, PrefsFile), BaseSave);
            var r = Start(data);
            if (r.timedOut || r.code != 0) throw new InvalidOperationException($"the undamaged game did not run (exit {r.code}): {r.stderr}");
            string[] own = [PrefsFile, "quorrel.log", "quorrel.lock", "crash.log"];
            var files = Directory.GetFiles(data).Select(Path.GetFileName).Where(f => !own.Contains(f)).Order()
                .ToDictionary(f => f!, f => File.ReadAllBytes(Path.Combine(data, f!)));
            var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => StripTime(l.TrimEnd('\r'))).ToArray();
            return new Baseline(lines, files);
        }

        public sealed record Result(int code, string stderr, bool timedOut, double seconds);

        // Headless, the game plays a few throws by itself, so the tables it loaded are put to use; in the
        // window it only starts and runs its first frames.
        public Result Start(string data, int seed = 1)
        {
            var args = _headless ? new[] { "--headless", "--autoplay", "5", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) } : ["--frames", "30"];
            return Exec(["--data-dir", data, .. args]);
        }

        private string Help() => Exec(["--help"]).stderr;

        private Result Exec(string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(_root, "quorrel.dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["ALSA_CONFIG_PATH"] = AlsaNull();
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(TimeoutSeconds)))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                return new Result(-1, stderr.Result, true, sw.Elapsed.TotalSeconds);
            }
            p.WaitForExit();
            // Help goes to stdout; the judged text is stderr, so both are returned there for --help.
            string err = stderr.Result + (args is ["--help"] ? stdout.Result : "");
            return new Result(p.ExitCode, err, false, sw.Elapsed.TotalSeconds);
        }

        private static string AlsaNull()
        {
            string path = Path.Combine(Path.GetTempPath(), "quorrel-alsa-null.conf");
            if (!File.Exists(path)) File.WriteAllText(path, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            return path;
        }
    }
}
