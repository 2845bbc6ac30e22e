using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Tests.Core;

/// <summary>The whole game on the headless host, played as a player would, from a new data folder.</summary>
[Collection("Game")]
public class FullRunTests
{
    private sealed class Run : IDisposable
    {
        public readonly TempStore store = new();
        public readonly Scene scene;
        public readonly HeadlessHost host;
        public readonly GameManager gm;
        public Action<bool>? continueAnswer;
        public int loses, throws;

        public Run(int seed)
        {
            scene = new Scene(seed) { prefs = store.prefs, resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
            gm = GameSceneBuilder.Build(scene);
            gm.onShowContinuePopUp += a => continueAnswer = a;
            gm.onShowLosePopUp += () => loses++;
            host = new HeadlessHost(scene);
            Assert.True(Ready(), "no knife after the loading screen");
        }

        public Obstacle board => (Obstacle)gm.Obstacle!;
        public KnifeThrowBehavior? knife => gm.KnifeThrowBehavior as KnifeThrowBehavior;

        /// <summary>Steps until a knife can be thrown at a board that has grown to its size.</summary>
        public bool Ready() => host.StepUntil(() => knife is { canControl: true, canRotate: false } && !gm.isUpLevel
            && gm.Obstacle is { } b && !scene.tweens.IsTweening(b.parent), 600);

        public void ThrowAt(Vector3 target)
        {
            Assert.True(AutoPlayer.SwipeAt(gm, target, out var from, out var to));
            host.Swipe(from, to, 4);
            throws++;
        }

        /// <summary>Steps until the thrown knife has stuck (and the hit is taken) or is gone.</summary>
        public void Land()
        {
            var k = knife;
            Assert.True(host.StepUntil(() => gm.isUpLevel || gm.KnifeThrowBehavior != k || k is { isStatic: false, canRotate: false }, 300), "the knife never landed");
            host.Step(3); // the hit's points at the end of the next frame
        }

        /// <summary>Presses a popup's button as a finger on it would.</summary>
        public void Press(string control)
        {
            var button = scene.Find(control)?.GetComponentInChildren<Button>(includeInactive: false);
            Assert.True(button is { interactable: true }, $"no {control} button on screen");
            button!.Press();
        }

        public void Dispose()
        {
            scene.DestroyAll();
            store.Dispose();
        }
    }

    [Fact]
    public void A_first_session_plays_through_a_streak_a_bug_a_continue_a_loss_and_a_new_run_and_the_store_keeps_it_all()
    {
        using var run = new Run(seed: 5);
        var gm = run.gm;
        Assert.Equal(-1, run.board.level); // a new player starts at the tutorial board
        Assert.Equal(1, run.store.Reopened().GetInt("Tutorial"));

        // Four hits in a row, the fourth in the bug: 1, 2, then the streak (+1) and the bug (+1).
        int[] scores = [1, 2, 4, 7];
        for (int i = 0; i < 4; i++)
        {
            var target = i < 3 ? run.board.transform.position : run.board._bugController!.transform.position;
            run.ThrowAt(target);
            run.Land();
            Assert.Equal(scores[i], gm.score);
            Assert.True(run.Ready());
        }
        Assert.Equal((4, true, 1), (gm.countStreak, gm.isStreak, gm.countTotalBugKill));
        int level = gm.roundCount;

        // A miss with points on the board ends the run: the continue is offered and taken.
        run.ThrowAt(run.board.transform.position + new Vector3(18f, 0f, 0f));
        Assert.True(run.host.StepUntil(() => run.continueAnswer is not null, 300));
        Assert.Null(gm.Obstacle);
        run.host.StepSeconds(0.5); // the popup comes in
        run.Press("ContinueButton");
        Assert.True(run.Ready());
        Assert.Equal((7, 0, false, level), (gm.score, gm.countStreak, gm.isStreak, gm.roundCount - 1));

        // The next miss loses for good.
        run.ThrowAt(run.board.transform.position + new Vector3(-18f, 0f, 0f));
        Assert.True(run.host.StepUntil(() => run.loses == 1, 300));
        Assert.Equal(0, gm.continueRemain);

        // Play again: the best is kept, the new run starts from nothing.
        run.host.StepSeconds(0.5);
        run.Press("PlayAgain");
        Assert.True(run.Ready());
        Assert.Equal((0, 1, 1), (gm.score, gm.continueRemain, gm.roundCount));
        Assert.Equal(0, run.board.level);

        // Every counter and key, read back from the disk as the next launch would.
        var disk = run.store.Reopened();
        var expected = new (string key, int value)[]
        {
            ("COUNT_TOTAL_KNIFE_THROW", 6), ("COUNT_TOTAL_HIT", 4), ("COUNT_BUGS_KILL", 1), ("BugCurrency", 1),
            ("HighestScore", 7), ("COUNT_LONGEST_STREAK", 2), ("tryToPassTut", 3), ("Tutorial", 1), ("RateApp", 0),
            ("COUNT_ITEM_UNLOCKED", 2), ("1", 1), ("10", 1), ("CurrentKnife", 1), ("CurrentObstacle", 10),
            ("Mute", 0), ("DontVibration", 0), ("COUNT_ASK_REVIEW", 0), ("COUNT_HIGHSCORE", 0),
        };
        foreach (var (key, value) in expected) Assert.True(disk.GetInt(key) == value, $"{key} is {disk.GetInt(key)}, expected {value}");
        Assert.False(disk.HasKey("timeAskedReview"));
    }

    [Fact]
    public void A_continue_brings_a_spinning_board_back_spinning_and_whole()
    {
        using var run = new Run(seed: 9);
        run.ThrowAt(run.board.transform.position);
        run.Land();
        Assert.True(run.Ready());
        // The board spins from here on, as at a spinning level.
        run.board.rotateType = MoveType.rotate360;
        run.board.rotateDuration = 3f;
        run.ThrowAt(run.board.transform.position + new Vector3(18f, 0f, 0f));
        Assert.True(run.host.StepUntil(() => run.continueAnswer is not null, 300));
        run.host.StepSeconds(0.5);
        run.Press("ContinueButton");
        var turn = run.board.pivot.rotation;
        run.host.Step(30); // the board back from the pool starts at no size: its first frames must not break it
        var p = run.board.pivot.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"pivot at {p}");
        Assert.Equal(MoveType.rotate360, run.board.rotateType);
        Assert.NotEqual(turn, run.board.pivot.rotation);
        Assert.True(run.Ready());
    }

    [Fact]
    public void Autoplay_hits_at_least_four_in_five_and_climbs_past_level_ten()
    {
        using var run = new Run(seed: 1);
        var auto = run.scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        auto.throwsWanted = 40;
        Assert.True(run.host.StepUntil(() => auto.finished, 40 * 600));
        Assert.Equal(40, auto.throwsMade);
        Assert.True(auto.hits >= 32, $"{auto.hits} hits of 40");
        Assert.True(auto.highestLevel >= 10, $"highest level {auto.highestLevel}");
        var disk = run.store.Reopened();
        Assert.Equal((40, auto.hits, auto.bugs), (disk.GetInt("COUNT_TOTAL_KNIFE_THROW"), disk.GetInt("COUNT_TOTAL_HIT"), disk.GetInt("COUNT_BUGS_KILL")));
    }
}
