/*
 * Times table loading from the asset folder and again from memory, so that the difference shows
 * the share of file reading. Each load goes through LoadOnce, which makes a new scene, steps it
 * until ConfigManager raises onFinishInit, then watches 600 further frames for allocations. Run
 * keeps the cold load out of the warm statistics and returns 1 when a load from the folder does
 * not finish.
 */
using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Game.Config;

namespace Quorrel.Bench;

/// <summary>
/// Loading the eight shipped tables as the game does at start-up: frames and milliseconds from the loader's
/// first frame to onFinishInit, bytes allocated, and what a frame costs once the tables are in.
/// </summary>
public static class TablesBench
{
    public static int Run(string[] args)
    {
        // A missing, unreadable or non-positive count falls back to 50, so the lists below hold at
        // least one result to index.
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 50;
        string assets = Path.Combine(AppContext.BaseDirectory, "Resources");
        var results = new List<(int frames, double ms, long bytes)>();
        long steadyBytes = 0;
        // Runs one load more than asked: number 0 pays for the JIT and is printed apart, leaving
        // exactly runs warm results.
        for (int i = 0; i <= runs; i++)
        {
            var r = LoadOnce(assets, out long steady);
            if (r.frames < 0)
            {
                Console.Error.WriteLine($"tables never finished loading from {assets}");
                return 1;
            }
            if (i == 0) Console.WriteLine($"first load (cold, JIT included): {r.frames} frames, {r.ms:F2} ms, {r.bytes / 1024.0:F1} KiB allocated");
            else { results.Add(r); steadyBytes = Math.Max(steadyBytes, steady); }
        }
        // Sorted, so the middle entry serves as the median and the last as the maximum; with 50
        // runs the median is entry 25, the upper of the two middle ones.
        var ms = results.Select(r => r.ms).Order().ToList();
        Console.WriteLine($"warm loads ({runs}): {results[0].frames} frames to onFinishInit (= {results[0].frames / 60.0 * 1000:F0} ms at 60 fps); " +
                          $"CPU median {ms[ms.Count / 2]:F3} ms, max {ms[^1]:F3} ms; {results.Average(r => r.bytes) / 1024.0:F1} KiB allocated per load");
        Console.WriteLine($"after loading: {steadyBytes} bytes allocated over 600 frames");

        // The same with the asset texts already in memory: what the tables themselves cost, without file reading.
        var memory = new MemoryResources();
        var folder = new FolderResources(assets);
        foreach (var t in ConfigTables.all) memory.Add(t.assetPath, folder.LoadText(t.assetPath)!);
        var parsed = Enumerable.Range(0, runs).Select(_ => LoadOnce(memory, out long _)).ToList();
        var pms = parsed.Select(r => r.ms).Order().ToList();
        Console.WriteLine($"from memory ({runs}): CPU median {pms[pms.Count / 2]:F3} ms; {parsed.Average(r => r.bytes) / 1024.0:F1} KiB allocated per load");
        return 0;
    }

    private static (int frames, double ms, long bytes) LoadOnce(string assets, out long steadyBytes) =>
        LoadOnce(new FolderResources(assets), out steadyBytes);

    /// <summary>
    /// Returns frames as -1 when loading has not finished within 100 frames. The component is added
    /// before counting starts, so only the stepped frames are timed.
    /// </summary>
    private static (int frames, double ms, long bytes) LoadOnce(IResourceLoader assets, out long steadyBytes)
    {
        var scene = new Scene(1) { resources = assets };
        var host = new HeadlessHost(scene);
        bool done = false;
        Action onDone = () => done = true;
        ConfigManager.onFinishInit += onDone;
        try
        {
            scene.CreateObject("Config").AddComponent<ConfigManager>();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int frames = 0;
            while (!done && frames < 100) { host.Step(); frames++; }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            long quiet = GC.GetAllocatedBytesForCurrentThread();
            host.Step(600);
            steadyBytes = GC.GetAllocatedBytesForCurrentThread() - quiet;
            scene.DestroyAll();
            return (done ? frames : -1, sw.Elapsed.TotalMilliseconds, bytes);
        }
        finally
        {
            // The event is static: a handler left behind would stay referenced and be called again
            // by each later load.
            ConfigManager.onFinishInit -= onDone;
        }
    }
}
