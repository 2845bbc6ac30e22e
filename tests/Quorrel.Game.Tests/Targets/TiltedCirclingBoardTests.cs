using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;
using Quorrel.Game.Tests.Throwing;
using Xunit.Abstractions;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Tests.Targets;

/// <summary>
/// Boards that stand tilted back and circle at the same time, at the speed of the late levels: a knife that meets
/// the face is let in wherever the board is in its turn, and the autoplay bot, which leads the board, meets its middle.
/// </summary>
[Collection("Game")]
public class TiltedCirclingBoardTests(ITestOutputHelper output)
{
    private const int FastestLevel = 40;

    /// <summary>Every board a tilted circle, low enough that the tilt always applies.</summary>
    private static void TiltedCirclesOnly(ConfigManager tables, GameManager gm)
    {
        tables.configInitialObstacle!.records = [new ConfigInitialObstacleRecord
        {
            id = 0, randomHorizontal_FixBoard = true, randomDistance_FixBoard = true, moveCircle_MoveBoard = true, horizontalRotation_MoveBoard = true,
        }];
        tables.configPercentageObstacle!.records = [new ConfigPercentageObstacleRecord { id = 0, randomRateMovingObstacle = 100f }];
        gm.listPosition[0].position = new Vector3(0f, 1f, 13f);
    }

    private static bool Tilted(Obstacle b) => b.moveType == MoveType.circle && b.rotateType == MoveType.rotateX
        && Vector3.Dot(b.transform.up, -Vector3.UnitZ) < MathF.Cos(29f * MathF.PI / 180f);

    [Fact]
    public void A_knife_thrown_where_a_tilted_circling_board_will_be_sticks_in_it_at_every_part_of_the_turn()
    {
        using var f = new BoardFixture(5);
        TiltedCirclesOnly(f.tables, f.gm);
        var b = f.board;
        // The speed-ups of the levels up to the fastest circle the tables allow.
        for (int level = 0; level <= FastestLevel; level++) b.LoadPropertiesAtLevel(level, false);
        float period = b.tweenDuration * b.config!.circleMutiplyDuration;
        Assert.True(period < 3f, $"a turn of {period} s is not the late levels' speed");
        b.onObstacleTrigger += ack => ack();

        var missed = new List<string>();
        for (int i = 0; i < 16; i++)
        {
            f.gm.RestoreKnifeObject();
            f.gm.SpawnKnifeObject(f.gm.nameKnife);
            b.LoadPropertiesAtLevel(FastestLevel, false);
            f.host.Step(20 + i * 11); // met at a different part of the turn each time
            Assert.True(Tilted(b), $"throw {i}: the board should stand tilted, its face is {b.transform.up}");

            // Where the board will be when the knife arrives, from its own circle: the swipe takes six frames
            // to release the knife, then the flight.
            float z = b.transform.position.Z, flight = 0.5f;
            Vector2 from = default, to = default;
            for (int pass = 0; pass < 4; pass++)
            {
                float angle = b.currentAngle + (6f / 60f + flight) * 2f * MathF.PI / period;
                var aim = new Vector3(Obstacle.CircleRadius * MathF.Cos(angle), Obstacle.CircleRadius * MathF.Sin(angle), z);
                Assert.True(AutoPlayer.SwipeAt(f.gm, aim, out from, out to, out flight));
            }
            var k = (KnifeThrowBehavior)f.gm.KnifeThrowBehavior!;
            f.host.Swipe(from, to, 4);
            Assert.True(f.host.StepUntil(() => k.isStatic || k.transform.position.Z > z + 3f || k.transform.position.Y < -5f, 200));
            if (!b.onHit || !k.isStatic || k.transform.parent != b.pivot) missed.Add($"throw {i} at angle {b.currentAngle:F2}, face {b.transform.up}");
        }
        Assert.True(missed.Count == 0, "knives that met the face were not let in: " + string.Join("; ", missed));
    }

    [Fact]
    public void Autoplay_leads_a_tilted_circling_board_and_hits_it()
    {
        using var game = new ThrowFixture(seed: 3);
        var gm = game.gm;
        TiltedCirclesOnly(game.scene.GetService<ConfigManager>()!, gm);
        var b = (Obstacle)gm.Obstacle!;
        // The fastest circle: every speed-up the tables allow, after which none applies again.
        for (int level = 0; level <= FastestLevel; level++) b.LoadPropertiesAtLevel(level, false);
        b.LoadPropertiesAtLevel(0, false);
        int untilted = 0;
        var offsets = new List<float>();
        // Where each knife went in, from the middle of the face it was aimed at.
        b.onObstacleTrigger += _ =>
        {
            if (!Tilted(b)) untilted++;
            Vector3 rel = ((KnifeThrowBehavior)gm.KnifeThrowBehavior!).endOfBlade!.position - b.transform.position;
            offsets.Add((rel - Vector3.Dot(rel, b.transform.up) * b.transform.up).Length());
        };

        var auto = game.scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        auto.throwsWanted = 24;
        auto.bugShare = 0f; // always the middle of the board
        Assert.True(game.host.StepUntil(() => auto.finished, 24 * 600));
        output.WriteLine($"{auto.hits} hits of {auto.throwsMade} throws, turn {b.tweenDuration * b.config!.circleMutiplyDuration} s, "
            + $"offsets {string.Join(" ", offsets.Select(o => o.ToString("F2")))}");
        Assert.Equal(0, untilted);
        Assert.Equal(auto.throwsMade, auto.hits);
        // A hand's small error (which a face tilted back stretches upward), not a lead that trails the turn.
        float median = offsets.Order().ElementAt(offsets.Count / 2);
        Assert.True(median < 0.6f, $"half the knives went in more than {median:F2} from the middle of the face");
    }
}
