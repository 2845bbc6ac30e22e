/*
 * Measures what the desktop's outreach services cost the game scene, all on one scene stepped by a
 * headless host. The services are registered before the scene is built, and frames are then
 * measured with the achievements screen closed and again after it is shown. Timed loops of
 * analytics events and achievement reports follow on the same services. Their data lives in a
 * temporary folder named after the process id, which is removed even when a step throws.
 */
using System.Diagnostics;
using Quorrel.Desktop.Platform;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;

namespace Quorrel.Bench;

/// <summary>
/// The game scene with the desktop's local outreach services: bytes per frame with the achievements screen
/// closed and open, and the cost of an analytics event, a step report and opening the screen.
/// </summary>
public static class OutreachBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 5000;
        string dir = Path.Combine(Path.GetTempPath(), "quorrel-bench-outreach-" + Environment.ProcessId);
        try
        {
            var scene = new Scene(1);
            scene.resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
            var sw = Stopwatch.StartNew();
            DesktopServices.Register(scene, dir);
            Console.WriteLine($"services registered in {sw.Elapsed.TotalMilliseconds:F2} ms");
            GameSceneBuilder.Build(scene);
            var host = new HeadlessHost(scene);
            // Warm-up: start-up work in the first 600 frames would otherwise be averaged into the
            // closed figure.
            host.Step(600);
            Console.WriteLine($"closed: {BytesPerFrame(host, frames):F2} B/frame");

            var screen = scene.FindComponent<AchievementsScreen>()!;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            screen.Show();
            double openMs = sw.Elapsed.TotalMilliseconds;
            // Read before the host steps again, so the opening figures cover Show alone; the 60
            // frames that follow are in neither the opening nor the open figure.
            long openBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step(60);
            Console.WriteLine($"open: {BytesPerFrame(host, frames):F2} B/frame; opening took {openMs:F3} ms and {openBytes} B");

            var analytics = (LocalAnalytics)scene.GetService<IAnalytics>()!;
            analytics.Check();
            analytics.Initialize();
            const int n = 2000;
            sw.Restart();
            for (int i = 0; i < n; i++) analytics.LogEvent(AnalyticsEvents.TutorialComplete, "timeTried", i);
            // Milliseconds times 1000 over n gives microseconds: 2000 events in 10 ms print as
            // 5.0.
            Console.WriteLine($"analytics event: {sw.Elapsed.TotalMilliseconds * 1000 / n:F1} us each");

            var games = scene.GetService<IGameServicesClient>()!;
            sw.Restart();
            // The reported steps rise from 1 to 200, so each call brings a new value. The next
            // loop relies on this: its constant 1 is below what was already reported.
            for (int i = 0; i < 200; i++) games.IncrementAchievement(AchievementNames.LegendaryHunter, i + 1);
            Console.WriteLine($"step report that changes progress (file rewritten and synced): {sw.Elapsed.TotalMilliseconds / 200:F2} ms each");
            sw.Restart();
            for (int i = 0; i < 2000; i++) games.IncrementAchievement(AchievementNames.LegendaryHunter, 1);
            Console.WriteLine($"step report that changes nothing: {sw.Elapsed.TotalMilliseconds * 1000 / 2000:F2} us each");
            scene.RaiseApplicationQuit();
            return 0;
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Counts only what the calling thread allocates, so work on other threads is not in the
    /// figure. The division is in double, which keeps fractions: 50 bytes over 5000 frames give
    /// 0.01.
    /// </summary>
    private static double BytesPerFrame(HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }
}
