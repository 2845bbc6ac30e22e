/*
 * Times the headless scene build and the first ten frames after it, and returns 0 whatever the
 * figures are.
 */
using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Game.Scenes;

namespace Quorrel.Bench;

/// <summary>Builds the game scene headless, as the window does, and times it.</summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        var sw = Stopwatch.StartNew();
        var scene = new Scene(1);
        scene.resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
        GameSceneBuilder.Build(scene);
        // Read without stopping the watch, so the second figure printed includes the build.
        double build = sw.Elapsed.TotalMilliseconds;
        var host = new HeadlessHost(scene);
        host.Step(10);
        Console.WriteLine($"scene built in {build:F1} ms; first 10 frames done at {sw.Elapsed.TotalMilliseconds:F1} ms");
        return 0;
    }
}
