using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Tools;

namespace Quorrel.Bench;

/// <summary>
/// A headless autoplay written down as it plays, then played back: bytes allocated per frame and frames per
/// second of each, the size of the recording, and whether the replay ended as the run did.
/// </summary>
public static class RecordBench
{
    private const int Warmup = 600;

    private sealed class RunCalendar(Scene scene) : Quorrel.Game.Platform.IClock
    {
        private static readonly DateTime Start = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        public DateTime utcNow => Start.AddTicks((long)(scene.time.realtimeExact * TimeSpan.TicksPerSecond));
    }

    public static int Run(string[] args)
    {
        int throws = args.Length > 0 ? int.Parse(args[0]) : 200;
        string file = Path.Combine(Path.GetTempPath(), $"quorrel-bench-record-{Guid.NewGuid():N}.jsonl");
        try
        {
            var (recordedEnd, recordedSecs, recordedBytes, frames) = Play(file, throws, replay: null);
            var run = RunFile.Read(file);
            var (replayedEnd, replayedSecs, replayedBytes, _) = Play(file, throws, run);
            Console.WriteLine($"recording: {frames} frames, {new FileInfo(file).Length / 1024.0:F1} KiB, {run.events.Count} lines of input and time steps");
            long counted = frames - Warmup;
            Console.WriteLine($"record: {recordedBytes / (double)counted:F1} B per frame, {counted / recordedSecs:F0} frames/s (after the first {Warmup} frames)");
            Console.WriteLine($"replay: {replayedBytes / (double)counted:F1} B per frame, {counted / replayedSecs:F0} frames/s");
            var diffs = RunFile.Differences(recordedEnd, replayedEnd);
            Console.WriteLine(diffs.Count == 0 ? "replay ended as the run did" : "replay differs: " + string.Join("; ", diffs));
            return diffs.Count == 0 ? 0 : 1;
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static (RunEnd end, double seconds, long bytes, long frames) Play(string file, int throws, RunFile? replay)
    {
        var scene = new Scene(1)
        {
            resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")),
            prefs = new MemoryPreferences(),
        };
        RunRecorder? recorder = null;
        RunReplay? player = null;
        if (replay is null) recorder = RunRecorder.ToFile(scene, file, new RunHeader { seed = 1 });
        else player = new RunReplay(scene, replay);
        // The run's own calendar, as the game's recorder sets it, so the review prompt's dates replay too.
        scene.SetService<Quorrel.Game.Platform.IClock>(new RunCalendar(scene));
        GameSceneBuilder.Build(scene);
        var auto = scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        auto.throwsWanted = throws;
        long frames = 0, bytes = 0;
        var sw = new Stopwatch();
        while (replay is null ? !auto.finished && frames < throws * 3600L : !player!.done)
        {
            // The loading screen and the first throws (JIT, pools filling) are left out, as in the play bench.
            bool counted = frames >= Warmup;
            if (frames == Warmup) sw.Start();
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step(1.0 / 60.0);
            if (counted) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        }
        sw.Stop();
        var end = new RunEnd
        {
            frames = scene.time.frameCount,
            state = [new("score", scene.GetService<GameManager>()?.score ?? -1)],
            store = ((IStoreListing)scene.prefs).ListEntries(),
        };
        recorder?.Finish(end.state);
        scene.DestroyAll();
        return (end, sw.Elapsed.TotalSeconds, bytes, frames);
    }
}
