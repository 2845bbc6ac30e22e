/*
 * Plays the headless game with seeded random input through Monkey, prints a summary of the run and
 * turns a recorded failure into exit code 1.
 */
using System.Diagnostics;

namespace Quorrel.Bench;

/// <summary>Monkey play on the headless host: FRAMES of seeded random input, invariants checked every frame.</summary>
public static class MonkeyBench
{
    public static int Run(string[] args)
    {
        // A missing or unparsable argument falls back silently: "abc 7" plays 100000 frames with
        // seed 7.
        long count = args.Length > 0 && long.TryParse(args[0], out long n) ? n : 100_000;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        var sw = Stopwatch.StartNew();
        string data = Directory.CreateTempSubdirectory("quorrel-monkey-").FullName;
        using var monkey = new Monkey(seed, data);
        monkey.Run(count);
        bool broke = monkey.failure is not null;
        if (broke) Console.WriteLine($"monkey: {monkey.failure}");
        // A failure counts as an invariant break only when no exception was counted, so that
        // figure is 0 or 1.
        Console.WriteLine($"monkey: frames={monkey.frames} exceptions={monkey.exceptions} invariant-breaks={(broke && monkey.exceptions == 0 ? 1 : 0)} screens={monkey.screens.Count}");
        var gm = monkey.gm;
        Console.WriteLine($"  seed {seed}, screens {string.Join(", ", monkey.screens.Order())}; throws {gm.countTotalKnifeThrow}, hits {gm.countTotalHit}, " +
            $"bugs {gm.countTotalBugKill}, best {monkey.scene.prefs.GetInt("HighestScore")}; {monkey.frames / sw.Elapsed.TotalSeconds:F0} frames/s, {sw.Elapsed.TotalSeconds:F1} s");
        // The data is deleted only after a run without failure; otherwise it stays for study
        // beside the printed seed.
        if (!broke) Directory.Delete(data, true);
        else Console.WriteLine($"  its data folder is kept in {data}");
        return broke ? 1 : 0;
    }
}
