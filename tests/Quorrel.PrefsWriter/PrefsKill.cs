using System.Diagnostics;
using Quorrel.Engine;

namespace Quorrel.PrefsWriter;

/// <summary>
/// Crash safety of the preferences store: this program flushes a rising counter and reports each value after
/// its flush returned; the trials kill it with SIGKILL at random moments, reopen the store and check it opens
/// and holds at least the last reported value. The engine's tests and the bench both run it.
/// </summary>
public static class PrefsKill
{
    /// <summary>Where the writer program is, beside whatever assembly references it.</summary>
    public static string writerDll => typeof(PrefsKill).Assembly.Location;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Quorrel.PrefsWriter DIR (flushes a rising counter into the store in DIR until killed)");
            return 2;
        }
        return Writer(args);
    }

    public static int Writer(string[] args)
    {
        // Written as the game writes: flushes handed to the background writer, several per frame, and the
        // value reported once the writer has put it on disk.
        var prefs = new FilePreferences(args[0], writeInBackground: true);
        int i = prefs.GetInt("counter");
        var text = new string('x', 200);
        while (true)
        {
            i++;
            prefs.SetInt("counter", i);
            prefs.SetString("note", text + i);
            prefs.Save();
            prefs.SetInt("beat", i);
            prefs.Save();
            prefs.WaitForWrites();
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }

    /// <summary>Runs the trials; answers (trials passed, failure text or null).</summary>
    public static (int passed, string? failure) Trials(int trials, string workDir, string writerDll, int seed = 1)
    {
        var rng = new Random(seed);
        Directory.CreateDirectory(workDir);
        for (int t = 0; t < trials; t++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writerDll);
            psi.ArgumentList.Add(workDir);
            using var child = Process.Start(psi)!;
            int lastReported = 0;
            var stdout = child.StandardOutput;
            // Let it run for a random number of flushes, then kill it mid-stride.
            int target = rng.Next(5, 200);
            string? line;
            while ((line = stdout.ReadLine()) is not null)
            {
                lastReported = int.Parse(line);
                if (--target <= 0) break;
            }
            child.Kill(entireProcessTree: true); // SIGKILL on Unix
            child.WaitForExit();
            // Anything it printed before dying was flushed before it printed.
            while ((line = stdout.ReadLine()) is not null) if (int.TryParse(line, out int v)) lastReported = v;

            using var rec = new LogRecorder();
            var reopened = new FilePreferences(workDir);
            if (reopened.setAsidePath is not null)
                return (t, $"trial {t + 1}: the store did not open cleanly (set aside to {reopened.setAsidePath})");
            int got = reopened.GetInt("counter");
            if (got < lastReported)
                return (t, $"trial {t + 1}: store holds {got}, but {lastReported} had been flushed");
            if (reopened.GetString("note") != new string('x', 200) + got)
                return (t, $"trial {t + 1}: the text and the counter disagree");
        }
        return (trials, null);
    }
}
