using System.Diagnostics;
using Quorrel.Engine;

namespace Quorrel.Bench;

/// <summary>
/// What a flush of the preferences store costs the frame that asks for it, on the disk the data folder is on:
/// a store holding a player's usual keys, one counter changed and flushed per sample, as a hit does.
/// </summary>
public static class FlushBench
{
    public static int Run(string[] args)
    {
        bool background = !args.Contains("--sync");
        args = args.Where(a => a != "--sync").ToArray();
        int samples = args.Length > 0 ? int.Parse(args[0]) : 500;
        string dir = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), $"quorrel-flush-{Environment.ProcessId}");
        bool ownDir = args.Length <= 1;
        var prefs = new FilePreferences(dir, writeInBackground: background);
        Console.WriteLine(background ? "store with the background writer (as the game runs it)" : "store writing on the caller's thread");
        for (int k = 0; k < 40; k++) prefs.SetInt($"COUNT_KEY_{k}", k * 7);
        prefs.SetString("Equipped", "Knife_Classic");
        prefs.Save();
        prefs.WaitForWrites();

        var frame = new double[samples];
        var disk = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // A hit writes several counters, each flushed.
            prefs.SetInt("COUNT_TOTAL_HIT", i);
            prefs.Save();
            prefs.SetInt("COUNT_STREAK", i);
            prefs.Save();
            prefs.SetInt("BugCurrency", i);
            prefs.Save();
            long t1 = Stopwatch.GetTimestamp();
            prefs.WaitForWrites();
            long t2 = Stopwatch.GetTimestamp();
            frame[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            disk[i] = Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds;
        }
        prefs.Dispose();
        if (ownDir) Directory.Delete(dir, true);
        Print("frame (3 flushes, as one hit)", frame);
        Print("until on disk", disk);
        return 0;
    }

    private static void Print(string what, double[] ms)
    {
        var s = (double[])ms.Clone();
        Array.Sort(s);
        double P(double q) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(q * s.Length) - 1)];
        Console.WriteLine($"{what}: p50={P(0.50):F3} ms p99={P(0.99):F3} ms max={s[^1]:F3} ms (n={s.Length})");
    }
}
