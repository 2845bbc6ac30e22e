/*
 * Plays two throws on the fully built game scene and follows the flying reward label from kill to
 * counter. The first throw misses the bug and must start no flight; the second hits it, after
 * which the label flies, hides and makes the counter pop and settle. Each throw waits for the game
 * to be ready, swipes through the host and steps until the knife lands. The store must outlive the
 * scene, whose preferences come from it, so the scene is destroyed inside the method that holds
 * the store.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Tests.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Scenes;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Tests.Effects;

/// <summary>A killed bug's "+1" flying into the HUD's counter, on the whole game scene.</summary>
[Collection("Game")]
public class BugRewardFlightTests
{
    [Fact]
    public void A_bug_kill_flies_a_plus_one_into_the_counter_which_pops_and_settles_and_a_plain_hit_flies_nothing()
    {
        using var store = new TempStore();
        var scene = new Scene(5) { prefs = store.prefs, resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        try { Play(scene); }
        finally
        {
            // The scene's single instances go with it, so the next test builds its own.
            scene.DestroyAll();
        }
    }

    private static void Play(Scene scene)
    {
        var gm = GameSceneBuilder.Build(scene);
        var host = new HeadlessHost(scene);
        var flight = scene.FindComponent<BugRewardFlight>()!;
        var pill = flight.pop!;
        Vector3 home = pill.localScale;

        // Waits up to 600 frames, or 10 s, for a controllable knife that is not rotating, no level
        // change and an obstacle whose parent is not being tweened. A timeout returns false, so
        // callers assert it.
        bool Ready() => host.StepUntil(() => gm.KnifeThrowBehavior is KnifeThrowBehavior { canControl: true, canRotate: false } && !gm.isUpLevel
            && gm.Obstacle is { } b && !scene.tweens.IsTweening(b.parent), 600);
        void ThrowAt(Vector3 target)
        {
            // The knife is taken before the swipe, so the wait below watches the thrown one even
            // if the game moves on to another. A level change also ends the wait.
            var k = gm.KnifeThrowBehavior as KnifeThrowBehavior;
            Assert.True(AutoPlayer.SwipeAt(gm, target, out var from, out var to));
            host.Swipe(from, to, 4);
            Assert.True(host.StepUntil(() => gm.isUpLevel || k is { isStatic: false, canRotate: false }, 300), "the knife never landed");
        }

        // A plain hit, well away from the bug.
        Assert.True(Ready());
        var board = (Obstacle)gm.Obstacle!;
        Vector3 bugAt = board._bugController!.transform.position;
        // Aims through the centre to the side opposite the bug, at 0.8 of its distance: a bug 1
        // unit to the right gives a point 0.8 to the left.
        ThrowAt(board.transform.position + (board.transform.position - bugAt) * 0.8f);
        Assert.Equal(0, gm.countTotalBugKill);
        Assert.False(flight.flying);
        Assert.False(flight.label!.gameObject.activeSelf);

        Assert.True(Ready());
        // Read again after the wait, since the first throw may have led to another obstacle.
        board = (Obstacle)gm.Obstacle!;
        ThrowAt(board._bugController!.transform.position);
        Assert.Equal(1, gm.countTotalBugKill);
        host.Step(1);
        Assert.True(flight.flying);
        Assert.True(flight.label.gameObject.activeSelf);
        Vector2 start = flight.label.rectTransform!.screenPosition;
        // Half the flight time at 60 frames a second, so the label is caught in mid-air.
        host.Step((int)(BugRewardFlight.FlightSeconds * 60f * 0.5f));
        Vector2 target = flight.target!.screenPosition;
        Assert.True(Vector2.Distance(flight.label.rectTransform!.screenPosition, target) < Vector2.Distance(start, target), "the +1 heads for the counter");
        Assert.Equal(home, pill.localScale); // no pop before it lands

        Assert.True(host.StepUntil(() => !flight.flying, 60));
        Assert.False(flight.label.gameObject.activeSelf);
        host.Step(3);
        Assert.NotEqual(home, pill.localScale); // it pops as the +1 lands
        host.Step((int)(BugRewardFlight.PopSeconds * 60f) + 2);
        Assert.Equal(home, pill.localScale);
    }
}
