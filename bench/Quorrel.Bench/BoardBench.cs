/*
 * Builds the game's scene headless once per kind of motion, forces the board into that kind
 * through the config tables, and measures what one fixed step allocates and how long it takes. Run
 * walks the Kinds table and prints a row for each; Measure builds a new scene every time, so no
 * row inherits another's board. The order inside Measure matters: the tables are replaced before
 * the board is initialised again, and warm-up steps run before the counters are read.
 */
using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Targets;

namespace Quorrel.Bench;

/// <summary>
/// A board in each kind of motion in the game's scene with the shipped tables: bytes allocated and time per
/// frame of one fixed step (board gating, slide tween or circle and spin, physics step), a knife waiting in front.
/// </summary>
public static class BoardBench
{
    private static readonly (string name, MoveType kind, bool tilt)[] Kinds =
    [
        ("still", MoveType.none, false), ("still, tilted", MoveType.none, true), ("slide x", MoveType.moveX, false),
        ("slide y", MoveType.moveY, false), ("slide x+y", MoveType.moveX_Y, false), ("circle", MoveType.circle, false),
        ("spin", MoveType.rotate360, false), ("spin + slide", MoveType.rotate360AndMove, false),
    ];

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        Console.WriteLine($"board in motion: {steps} frames of one fixed step per kind, fastest tuned durations");
        foreach (var (name, kind, tilt) in Kinds)
        {
            var (bytes, micros, chosen) = Measure(kind, tilt, steps);
            Console.WriteLine($"  {name,-14} {bytes,8:F2} B/step {micros,8:F2} us/step   (board: {chosen})");
        }
        return 0;
    }

    private static (double bytes, double micros, string chosen) Measure(MoveType kind, bool tilt, int steps)
    {
        var scene = new Scene(seed: 5) { resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        scene.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        var gm = GameSceneBuilder.Build(scene);
        // A host frame lasts one fixed step, so frames and steps count the same: the 600 frames
        // below are the 12 s of the message, at 0.02 s each.
        var host = new HeadlessHost(scene, GameTime.FixedStep);
        // The board comes out once the loading screen has run and the tables are in.
        if (!host.StepUntil(() => gm.Obstacle is not null, 600)) throw new InvalidOperationException("no board came out within 12 s of game time");
        var tables = scene.GetService<ConfigManager>()!;
        tables.configInitialObstacle!.records =
        [
            new ConfigInitialObstacleRecord
            {
                moveHorizontal_MoveBoard = kind == MoveType.moveX, moveVertical_MoveBoard = kind == MoveType.moveY,
                moveBothHorizontalAndVertical_MoveBoard = kind == MoveType.moveX_Y, moveCircle_MoveBoard = kind == MoveType.circle,
                horizontalRotation_FixBoard = tilt,
            },
        ];
        // Each rate is 0 or 100, which leaves the draw a single outcome. The range test relies on
        // MoveType declaring the slides and the circle from moveX up to circle.
        float f = kind == MoveType.none ? 100 : 0, m = kind is >= MoveType.moveX and <= MoveType.circle ? 100 : 0;
        tables.configPercentageObstacle!.records =
        [
            new ConfigPercentageObstacleRecord
            {
                randomRateFixedObstacle = f, randomRateMovingObstacle = m,
                randomRateRotatingObstacle = kind == MoveType.rotate360 ? 100 : 0, randomRateCombinedObstacle = kind == MoveType.rotate360AndMove ? 100 : 0,
            },
        ];
        var board = (Obstacle)gm.Obstacle!;
        // The board already came out under the shipped records, so it has to be set up again to
        // meet the ones put in above.
        board.config = null;
        board.Init();
        // Every speed-up applied: the fastest durations the tables allow.
        for (int level = 0; level <= 60; level++) board.LoadPropertiesAtLevel(level, false);
        // These steps go unmeasured, to keep first-call costs out of the figures.
        host.Step(200);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(steps);
        sw.Stop();
        // The counter covers this thread alone; allocations made on other threads do not show.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        string chosen = $"{board.moveType}/{board.rotateType}, slide {board.tweenDuration:F2} s, spin {board.rotateDuration:F2} s";
        scene.DestroyAll();
        // The cast keeps fractions: 5000 bytes over 20000 steps gives 0.25, not 0.
        return (bytes / (double)steps, sw.Elapsed.TotalMilliseconds * 1000.0 / steps, chosen);
    }
}
