using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quorrel.Engine;
using Quorrel.Game.Scenes;

namespace Quorrel.Bench;

/// <summary>
/// Start-up step by step. With no arguments, builds the game scene headless, as the window does, and times it.
/// With --exe, starts the installed game that many times with its start-up trace on, each run to the first
/// throwable knife and a little past it, and prints for every step up to the first frame and the first throwable
/// knife the median time after the process started and resident memory, with their spreads.
/// <code>
/// startup                                     the scene built headless and its first 10 frames
/// startup --exe PATH [--runs N] [--frames N]   the game at PATH (run it under a display, e.g. xvfb-run)
/// </code>
/// </summary>
public static partial class StartupBench
{
    public static int Run(string[] args)
    {
        string? exe = null;
        int runs = 5, frames = 140;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--exe": exe = args[++i]; break;
                case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"startup: unknown argument '{args[i]}'"); return 2;
            }
        }
        return exe is null ? Headless() : Steps(exe, runs, frames);
    }

    private static int Headless()
    {
        var sw = Stopwatch.StartNew();
        var scene = new Scene(1);
        scene.resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
        GameSceneBuilder.Build(scene);
        double build = sw.Elapsed.TotalMilliseconds;
        var host = new HeadlessHost(scene);
        host.Step(10);
        Console.WriteLine($"scene built in {build:F1} ms; first 10 frames done at {sw.Elapsed.TotalMilliseconds:F1} ms");
        return 0;
    }

    [GeneratedRegex(@"^startup\s+([\d.]+) ms\s+([\d.]+) MiB \(peak\s+([\d.]+).*?\]\s+(.*)$")]
    private static partial Regex TraceLine();

    private static int Steps(string exe, int runs, int frames)
    {
        // Step name (frame numbers dropped) to each run's time (ms), resident and peak memory (MiB).
        var steps = new List<string>();
        var seen = new Dictionary<string, List<(double ms, double rss, double peak)>>();
        for (int r = 0; r < runs; r++)
        {
            string data = Path.Combine(Path.GetTempPath(), $"quorrel-startup-{Environment.ProcessId}-{r}");
            var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "--data-dir", data, "--frames", frames.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
            psi.Environment["QUORREL_STARTUP_TRACE"] = "1";
            using var p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            foreach (var line in err.Split('\n'))
            {
                var m = TraceLine().Match(line.TrimEnd());
                if (!m.Success) continue;
                string step = Regex.Replace(m.Groups[4].Value, @" \(frame \d+\)", "");
                if (!seen.TryGetValue(step, out var list))
                {
                    seen[step] = list = new();
                    steps.Add(step);
                }
                list.Add((D(m.Groups[1].Value), D(m.Groups[2].Value), D(m.Groups[3].Value)));
            }
            if (p.ExitCode != 0) Console.Error.WriteLine($"run {r + 1}: exit {p.ExitCode}");
        }
        if (steps.Count == 0)
        {
            Console.Error.WriteLine("startup: the game printed no start-up trace (is there a display?)");
            return 1;
        }
        Console.WriteLine($"{runs} runs of {exe} to frame {frames}: median (min-max) after the process started");
        Console.WriteLine($"{"step",-34} {"ms",24} {"resident MiB",24} {"peak MiB",8}");
        foreach (var step in steps)
        {
            var list = seen[step];
            Console.WriteLine($"{step,-34} {Spread(list.Select(x => x.ms)),24} {Spread(list.Select(x => x.rss)),24} {Median(list.Select(x => x.peak)),8:F1}");
            if (step.StartsWith("first knife", StringComparison.Ordinal)) break;
        }
        return 0;
    }

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static string Spread(IEnumerable<double> values)
    {
        var v = values.ToArray();
        return $"{Median(v):F1} ({v.Min():F1}-{v.Max():F1})";
    }
}
