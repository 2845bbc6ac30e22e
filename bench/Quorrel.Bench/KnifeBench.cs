using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Throwing;
using Quorrel.Game.Tools;

namespace Quorrel.Bench;

/// <summary>
/// A knife in flight in the game's scene: bytes allocated per fixed step of flight (spin, sweep, physics step,
/// trigger dispatch) and headless fixed steps per second, over many throws that fly, spin and stick. The throws are
/// the autoplayer's, so a run that is lost goes on through the popups as a player's would, and every throw flies.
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
        const int warmUp = 3;
        var hand = scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        hand.throwsWanted = warmUp + throws;

        long bytes = 0, steps = 0, stepsAtStart = host.frames;
        int flights = 0, landed = 0;
        bool flying = false;
        var sw = Stopwatch.StartNew();
        while (!hand.finished && host.frames - stepsAtStart < (warmUp + throws) * 2000L)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long after = GC.GetAllocatedBytesForCurrentThread();
            // A flight step: the knife is in the air after it, from the step that lets it go to the last one before it
            // sticks (the step that sticks it starts the next-knife routine: not flight).
            bool inFlight = gm.KnifeThrowBehavior is KnifeThrowBehavior { canRotate: true };
            if (inFlight && !flying) flights++;
            if (!inFlight && flying && flights > warmUp) landed++;
            flying = inFlight;
            if (!inFlight || flights <= warmUp) continue;
            bytes += after - before;
            steps++;
        }
        sw.Stop();
        if (landed < throws)
        {
            Console.Error.WriteLine($"knife: only {landed} of {throws} throws came down");
            return 1;
        }
        Console.WriteLine($"knife flight: {landed} throws after {warmUp} to warm up ({hand.hits} of all {hand.throwsMade} stuck), {steps} fixed steps in flight, {steps / (double)landed:F1} a throw ({steps * GameTime.FixedStep / landed:F2} s)");
        Console.WriteLine($"  bytes allocated per fixed step in flight: {(steps > 0 ? bytes / (double)steps : 0):F2} (total {bytes} B)");
        Console.WriteLine($"  headless steps per second (whole frames of one fixed step, aiming and popups included): {(host.frames - stepsAtStart) / sw.Elapsed.TotalSeconds:F0}");
        scene.DestroyAll();
        return 0;
    }
}
