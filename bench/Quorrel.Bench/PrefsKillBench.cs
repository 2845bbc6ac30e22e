/*
 * Runs the SIGKILL trials, 100 unless the first argument gives a count, against a temp folder
 * named after this process, then reopens the same store to print its counter and turns a reported
 * failure into exit code 1.
 */
using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.PrefsWriter;

namespace Quorrel.Bench;

/// <summary>The store's crash safety, measured: many SIGKILL trials of the writer program.</summary>
public static class PrefsKillBench
{
    public static int Run(string[] args)
    {
        int trials = args.Length > 0 ? int.Parse(args[0]) : 100;
        string dir = Path.Combine(Path.GetTempPath(), $"quorrel-prefs-kill-{Environment.ProcessId}");
        var sw = Stopwatch.StartNew();
        var (passed, failure) = PrefsKill.Trials(trials, dir, PrefsKill.writerDll);
        Console.WriteLine($"SIGKILL trials: {passed} of {trials} passed in {sw.Elapsed.TotalSeconds:F1} s");
        var prefs = new FilePreferences(dir);
        Console.WriteLine($"final counter: {prefs.GetInt("counter")}");
        Directory.Delete(dir, true);
        // Tested last, so a failed run also prints its counter and has its folder deleted.
        if (failure is not null) { Console.WriteLine(failure); return 1; }
        return 0;
    }
}
