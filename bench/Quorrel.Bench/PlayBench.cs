using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Tools;

namespace Quorrel.Bench;

/// <summary>
/// A long headless autoplay of the whole game: bytes allocated per frame (overall, and how many frames allocate
/// at all) and frames per second with no pacing. The store is in memory unless "file" is given, so the figure
/// is the game's own; with "file" every throw and hit also writes prefs.json through the background writer, as the
/// desktop game does (the writer thread's own bytes are not the frame's); "file-sync" writes on the game's thread.
/// </summary>
public static class PlayBench
{
    public static int Run(string[] args)
    {
        int throws = args.Length > 0 ? int.Parse(args[0]) : 400;
        bool file = args.Length > 1 && args[1] is "file" or "file-sync";
        bool background = file && args[1] == "file";
        string? folder = file ? Path.Combine(Path.GetTempPath(), "quorrel-bench-play-" + Guid.NewGuid().ToString("N")) : null;
        var scene = new Scene(1)
        {
            resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")),
            prefs = folder is null ? new MemoryPreferences() : new FilePreferences(folder, writeInBackground: background),
        };
        GameSceneBuilder.Build(scene);
        var auto = scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        auto.throwsWanted = throws;
        var host = new HeadlessHost(scene);
        host.Step(600); // loading screen, JIT, first throws

        long frames = 0, allocating = 0, total = 0, worst = 0;
        var sw = Stopwatch.StartNew();
        while (!auto.finished && frames < throws * 3600L)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            total += b;
            if (b > 0) allocating++;
            if (b > worst) worst = b;
        }
        sw.Stop();
        Console.WriteLine($"throws: {auto.throwsMade}, hits: {auto.hits}, bugs: {auto.bugs}, best: {auto.bestScore}, levels: {auto.highestLevel} ({(!file ? "memory store" : background ? "file store" : "file store, written on the game's thread")})");
        Console.WriteLine($"frames: {frames}, {frames / sw.Elapsed.TotalSeconds:F0} frames/s ({sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame)");
        Console.WriteLine($"allocated: {total / (double)frames:F1} B per frame on average; {allocating} of {frames} frames allocate ({100.0 * allocating / frames:F2} %), the most {worst} B");
        (scene.prefs as IDisposable)?.Dispose();
        if (folder is not null && Directory.Exists(folder)) Directory.Delete(folder, true);
        return auto.finished ? 0 : 1;
    }
}
