using System.Diagnostics;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Throwing;

namespace Quorrel.Bench;

/// <summary>
/// A knife in flight in the game's scene: bytes allocated per fixed step (spin, sweep, physics step, trigger
/// dispatch) and headless fixed steps per second, over many throws that fly, spin and stick.
/// </summary>
public static class KnifeBench
{
    public static int Run(string[] args)
    {
        int throws = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
        var scene = new Scene(seed: 5) { resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        scene.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        var gm = GameSceneBuilder.Build(scene);
        // Frames of one fixed step each, so every frame measured is exactly one knife step.
        var host = new HeadlessHost(scene, GameTime.FixedStep);
        // The first knife comes out once the loading screen has run and the tables are in.
        if (!host.StepUntil(() => gm.KnifeThrowBehavior is not null, 600))
        {
            Console.Error.WriteLine("knife: no knife came out within 12 s of game time");
            return 1;
        }

        // Warm-up: a few throws so every path has run once.
        for (int i = 0; i < 3; i++) OneThrow(scene, host, gm, measure: false, out _, out _);

        long bytes = 0, steps = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < throws; i++)
        {
            OneThrow(scene, host, gm, measure: true, out long b, out long s);
            bytes += b;
            steps += s;
        }
        sw.Stop();
        Console.WriteLine($"knife flight: {throws} throws, {steps} fixed steps in flight");
        Console.WriteLine($"  bytes allocated per fixed step in flight: {(steps > 0 ? bytes / (double)steps : 0):F2} (total {bytes} B)");
        Console.WriteLine($"  headless steps per second (whole frames of one fixed step, throws included): {host.frames / sw.Elapsed.TotalSeconds:F0}");
        scene.DestroyAll();
        return 0;
    }

    private static void OneThrow(Scene scene, HeadlessHost host, GameManager gm, bool measure, out long bytes, out long steps)
    {
        bytes = 0;
        steps = 0;
        if (!host.StepUntil(() => gm.KnifeThrowBehavior is KnifeThrowBehavior { canControl: true, canRotate: false }, 200))
        {
            // The last throw missed and lost the run: start the next one, as the lose popup's play-again does.
            gm.PlayAgain();
            if (!host.StepUntil(() => gm.KnifeThrowBehavior is KnifeThrowBehavior { canControl: true, canRotate: false }, 200))
                throw new InvalidOperationException("no knife to throw after a new run");
        }
        var knife = (KnifeThrowBehavior)gm.KnifeThrowBehavior!;
        var from = new Vector2(scene.screen.width * 0.5f, scene.screen.height * 0.15f);
        host.Swipe(from, from + new Vector2(0, 0.28f * scene.screen.height));
        while (knife.canRotate && steps < 400)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (!knife.canRotate) break; // the step that sticks it starts the next-knife routine: not flight
            if (measure) bytes += after - before;
            steps++;
        }
    }
}
