using Quorrel.Game.Scenes;
using Quorrel.Game.Tools;

namespace Quorrel.Bench;

/// <summary>
/// Seeded human-like flicks through the real touch path at the first level with a still board: how many stick,
/// and how far from where they aimed; the same for plainly-off flicks, which should mostly miss.
/// </summary>
public static class FlicksBench
{
    public static int Run(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out var a) ? a : 200;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1;
        int w = 540, h = 960;
        if (args.Length > 2 && args[2].Split('x') is [var ws, var hs] && int.TryParse(ws, out var pw) && int.TryParse(hs, out var ph))
            (w, h) = (pw, ph);
        var trials = new FlickTrials(seed, w, h, Tables());
        var natural = trials.Run(n, natural: true);
        var off = trials.Run(n, natural: false);
        var row = trials.board.config!;
        float near = trials.HandlePixelsAt(row.baseZposRandom);
        trials.Reset();
        float far = trials.HandlePixelsAt(row.maxZposRandom);
        trials.Dispose();
        Console.WriteLine($"flicks: {n} natural and {n} off flicks, seed {seed}, view {w}x{h}, first level, still board");
        Print("natural", natural);
        Print("off", off);
        Console.WriteLine($"  a stuck knife's handle and guard on screen: {near:F1} px at the nearest distance ({row.baseZposRandom}), {far:F1} px at the farthest ({row.maxZposRandom})");
        return 0;
    }

    /// <summary>The shipped tables, as the game loads them.</summary>
    public static Quorrel.Engine.IResourceLoader Tables() =>
        new Quorrel.Engine.FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));

    private static void Print(string kind, FlickResult r) =>
        Console.WriteLine($"  {kind,-8} hit {r.hitRate * 100:F1} % ({r.hits}/{r.flicks}, thrown {r.thrown}); "
            + $"mean distance from the aim {r.meanAimError:F2} (sideways {r.meanSideError:F2}) world units; "
            + $"landed on the aimed side {r.sideAgrees}/{r.sideCases}");
}

/// <summary>Each flick on its own line: length, sideways travel, where it crossed the board's distance.</summary>
public static class FlicksTraceBench
{
    public static int Run(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out var a) ? a : 30;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1;
        bool off = args.Length > 2 && args[2] == "off";
        var trials = new FlickTrials(seed, resources: FlicksBench.Tables());
        for (int i = 0; i < n; i++)
        {
            var f = off ? trials.Off() : trials.Natural();
            var (hit, thrown, at) = trials.Throw(f);
            var d = (f.end - f.start) * 960f;
            Console.WriteLine($"from ({f.start.X * 960f,4:F0},{f.start.Y * 960f,4:F0}) len {d.Length(),5:F0}px dx {d.X,5:F0} aim {f.aim.X,5:F2} {(hit ? "HIT " : thrown ? "miss" : "----")} at ({at.X,5:F2},{at.Y,5:F2}) passed ({trials.lastPass.X,6:F2},{trials.lastPass.Y,6:F2})");
        }
        trials.Dispose();
        return 0;
    }
}
