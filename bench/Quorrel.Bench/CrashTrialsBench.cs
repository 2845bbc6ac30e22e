using System.Diagnostics;
using System.Text.Json;
using Quorrel.Engine;

namespace Quorrel.Bench;

/// <summary>
/// Crashes during play: the real game plays by itself (headless autoplay) and is killed with SIGKILL at a
/// random moment, then started again on the same data folder, over and over. While it runs, its
/// prefs.json is read as often as we can; every counter seen there is a promise. After each kill the store
/// must open with nothing set aside, no crash log, nothing said on stderr, and no counter below the
/// highest value ever seen on disk. Several data folders run side by side, each its own chain of restarts.
/// </summary>
public static class CrashTrialsBench
{
    public sealed record Report(int trials, int kills, int selfExits, long throwsSeen, string? failure, Dictionary<string, int> counters);

    public static int Run(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out int a) ? a : 100;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        int lanes = args.Length > 2 && int.TryParse(args[2], out int l) ? l : Math.Max(1, Math.Min(6, Environment.ProcessorCount / 2));
        if (!Game.SupportsAutoplay())
        {
            Console.Error.WriteLine("crash-trials: this build of the game has no --autoplay/--headless");
            return 2;
        }
        var sw = Stopwatch.StartNew();
        var reports = Enumerable.Range(0, lanes).Select(lane => (lane, trials: n / lanes + (lane < n % lanes ? 1 : 0)))
            .AsParallel().WithDegreeOfParallelism(lanes)
            .Select(x => Trials(x.trials, seed * 1000 + x.lane, Console.Out)).ToList();
        foreach (var r in reports.Where(r => r.failure is not null)) Console.WriteLine($"FAULT {r.failure}");
        var total = reports.Sum(r => r.trials);
        Console.WriteLine($"crash-trials: trials={total} lanes={lanes} kills={reports.Sum(r => r.kills)} self-exits={reports.Sum(r => r.selfExits)} " +
            $"faults={reports.Count(r => r.failure is not null)} throws-on-disk={reports.Sum(r => r.throwsSeen)} in {sw.Elapsed.TotalSeconds:F0} s");
        return reports.All(r => r.failure is null) ? 0 : 1;
    }

    /// <summary>One chain of trials on one fresh data folder; stops at the first fault.</summary>
    public static Report Trials(int trials, int seed, TextWriter? progress = null, int maxRunMs = 3000)
    {
        string data = Directory.CreateTempSubdirectory("quorrel-crash-").FullName;
        var rng = new Random(seed);
        var highest = new Dictionary<string, int>();
        int kills = 0, selfExits = 0;
        try
        {
            for (int t = 0; t < trials; t++)
            {
                string where = $"seed {seed} trial {t + 1}";
                var (p, stderr) = Game.Start(data, "--autoplay", "1000000", "--headless", "--seed", (seed + t).ToString(System.Globalization.CultureInfo.InvariantCulture));
                var until = Stopwatch.StartNew();
                // From the first instant to well into play (a start takes about half a second).
                int runFor = rng.Next(20, maxRunMs);
                string? fault = null;
                while (until.ElapsedMilliseconds < runFor && !p.HasExited && fault is null)
                {
                    fault = Observe(data, highest, "while it ran");
                    Thread.Sleep(rng.Next(0, 4));
                }
                if (p.HasExited)
                {
                    selfExits++;
                    fault ??= $"the game ended by itself (exit {p.ExitCode}) before it was killed";
                }
                else
                {
                    p.Kill(entireProcessTree: true); // SIGKILL
                    kills++;
                }
                p.WaitForExit();
                string said = stderr.ToString().Trim();
                if (fault is null && said.Length > 0) fault = $"the game said on stderr: {said.Split('\n')[0]}";
                if (fault is null && File.Exists(Path.Combine(data, "crash.log"))) fault = "a crash log was written";
                fault ??= Reopen(data, highest);
                p.Dispose();
                if (fault is not null) return new Report(t + 1, kills, selfExits, Throws(highest), $"{where} (killed after {runFor} ms): {fault}; data in {Keep(data)}", highest);
                if ((t + 1) % 50 == 0) progress?.WriteLine($"  seed {seed}: {t + 1} of {trials} trials, throws on disk {Throws(highest)}");
            }
            return new Report(trials, kills, selfExits, Throws(highest), null, highest);
        }
        finally
        {
            if (Directory.Exists(data) && !data.EndsWith("-kept", StringComparison.Ordinal)) Directory.Delete(data, true);
        }
    }

    private static long Throws(Dictionary<string, int> highest) => highest.GetValueOrDefault("COUNT_TOTAL_KNIFE_THROW");

    // The store as the restarted game opens it: nothing set aside, no counter lower than ever seen.
    private static string? Reopen(string data, Dictionary<string, int> highest)
    {
        using var log = new LogRecorder();
        var store = new FilePreferences(data);
        if (store.setAsidePath is not null) return $"the store was set aside to {store.setAsidePath}";
        if (log.Lines.Count > 0) return $"opening the store logged: {log.Lines[0].message}";
        foreach (var (key, was) in highest)
            if (store.GetInt(key) < was) return $"{key} is {store.GetInt(key)} after the kill, but {was} had been on disk";
        return Observe(data, highest, "after the kill");
    }

    // Reads prefs.json as the disk holds it now; counters must never read lower than before.
    private static string? Observe(string data, Dictionary<string, int> highest, string when)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(Path.Combine(data, FilePreferences.FileName)); }
        catch (FileNotFoundException) { return highest.Count == 0 ? null : $"prefs.json vanished {when}"; }
        catch (IOException) { return null; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var p in doc.RootElement.GetProperty("ints").EnumerateObject())
            {
                if (!IsCounter(p.Name)) continue;
                int v = p.Value.GetInt32();
                if (highest.TryGetValue(p.Name, out int was) && v < was) return $"{p.Name} read {v} {when}, but {was} had been on disk";
                if (!highest.TryGetValue(p.Name, out was) || v > was) highest[p.Name] = v;
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return $"prefs.json did not read {when}: {e.Message}";
        }
    }

    // COUNT_HIGHSCORE counts new bests since the last review prompt and starts again at 0 when one is shown.
    public static bool IsCounter(string key) =>
        (key.StartsWith("COUNT_", StringComparison.Ordinal) && key != "COUNT_HIGHSCORE") || key == "HighestScore";

    private static string Keep(string data)
    {
        string kept = data + "-kept";
        try { Directory.Move(data, kept); return kept; } catch (IOException) { return data; }
    }

    /// <summary>The game beside the bench, started as a player's shell would.</summary>
    internal static class Game
    {
        public static string Dll => Path.Combine(AppContext.BaseDirectory, "quorrel.dll");

        public static bool SupportsAutoplay()
        {
            var (p, _) = Start(null, "--help");
            string help = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return help.Contains("--autoplay") && help.Contains("--headless");
        }

        public static (Process process, System.Text.StringBuilder stderr) Start(string? data, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Dll);
            if (data is not null) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(data); }
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
            var p = Process.Start(psi)!;
            var err = new System.Text.StringBuilder();
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (err) err.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            if (data is not null)
            {
                p.OutputDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
            }
            return (p, err);
        }
    }
}
