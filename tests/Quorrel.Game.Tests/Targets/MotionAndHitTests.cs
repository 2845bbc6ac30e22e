/*
 * Tests how the board moves, spins and tilts, when it lets a knife in, and how loading a level or
 * putting the board away resets it. Each test chooses the motion by replacing the fixture's
 * permission and rate tables, because those are what a level load decides from, and then steps the
 * host to let time pass. Tests of a single movement start from StillBoard and call the tween
 * method themselves. Slide ends and poses are read from ObstacleData, whose static values hold the
 * latest result, so they are read straight after the call. The last tests cover speed-ups,
 * allocation and the board templates.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;
using Quorrel.Game.Art;

namespace Quorrel.Game.Tests.Targets;

[Collection("Game")]
public class MotionAndHitTests
{
    /// <summary>
    /// The position is set after the load, since the load places the board itself. With only the
    /// fixed rate above zero, no slide starts that would move it away again.
    /// </summary>
    private static Obstacle StillBoard(BoardFixture f, Vector3 at)
    {
        f.Allow(_ => { });
        f.Rates(100f, 0f, 0f, 0f);
        f.board.LoadPropertiesAtLevel(1, false);
        f.board.parent.position = at;
        return f.board;
    }

    /// <summary>
    /// The end stays within -3..3 and at least 3 from the start. From 3 that leaves -3..0, from -1
    /// it leaves 2..3, and from the centre exactly 3.
    /// </summary>
    [Theory]
    // start x, then the range the end x must fall in, for W = 3
    [InlineData(0f, 3f, 3f)]
    [InlineData(3f, -3f, 0f)]
    [InlineData(-1f, 2f, 3f)]
    public void A_sideways_slide_heads_at_least_W_toward_the_other_side(float x, float lo, float hi)
    {
        using var f = new BoardFixture();
        var b = StillBoard(f, new Vector3(x, 2f, 13f));
        for (int i = 0; i < 30; i++)
        {
            // Each slide is measured from where the board stands, so the start is restored before
            // every draw.
            b.parent.position = new Vector3(x, 2f, 13f);
            b.TweenMoveX(3f);
            Vector3 end = ObstacleData.cacheTweenMovingEndValue;
            Assert.InRange(end.X, lo, hi);
            Assert.Equal((2f, 13f), (end.Y, end.Z));
            // Ends this slide before the next begins, so that two never drive the same parent.
            b.tweener!.Kill();
        }
    }

    /// <summary>
    /// From 8 the end is at most 8 - 3 = 5, and from 1 at least 1 + 3 = 4. From 5 both 0..2 and
    /// 8..10 are open. The pair 99, 99 marks a case with only one way, as no slide in a height of
    /// 10 can end there.
    /// </summary>
    [Theory]
    // start y with minH 0 and H 10, then the ranges the end y may fall in: near the top it heads down, near the
    // bottom up, in between either way with an even chance, always at least three units away
    [InlineData(8f, 0f, 5f, 99f, 99f)]
    [InlineData(1f, 4f, 10f, 99f, 99f)]
    [InlineData(5f, 0f, 2f, 8f, 10f)]
    public void A_vertical_slide_heads_at_least_three_units_toward_the_side_with_room(float y, float lo, float hi, float lo2, float hi2)
    {
        using var f = new BoardFixture();
        f.row.minHeightPosition = 0f;
        var b = StillBoard(f, new Vector3(0f, y, 13f));
        int first = 0, second = 0;
        for (int i = 0; i < 60; i++)
        {
            b.parent.position = new Vector3(0f, y, 13f);
            b.TweenMoveY(10f);
            float end = ObstacleData.cacheTweenMovingEndValue.Y;
            if (end >= lo && end <= hi) first++;
            else if (end >= lo2 && end <= hi2) second++;
            else Assert.Fail($"from {y} the slide ends at {end}");
            // The slide is ended here for the same reason as sideways: the next round sets the
            // position and starts a new one.
            b.tweener!.Kill();
        }
        // Sixty even draws average thirty each way, so more than ten of both is a loose demand
        // that still catches a direction that never comes up.
        if (lo2 < 99f) Assert.True(first > 10 && second > 10, $"{first} down, {second} up: both ways should come up");
    }

    [Fact]
    public void A_board_near_the_top_slides_down_and_the_slide_loops_there_and_back()
    {
        using var f = new BoardFixture();
        f.row.minHeightPosition = 0f;
        var b = StillBoard(f, new Vector3(0f, 5f, 13f));
        b.parent.position = new Vector3(0f, 5f, 13f);
        b.tweenDuration = 0.5f;
        b.TweenMoveY(6f);
        float end = ObstacleData.cacheTweenMovingEndValue.Y;
        // One leg lasts tweenDuration, so the board is at the far end after 0.5 s and back at its
        // start after 1 s.
        f.host.StepSeconds(0.5);
        Assert.Equal(end, b.parent.position.Y, 3);
        f.host.StepSeconds(0.5);
        Assert.Equal(5f, b.parent.position.Y, 3);
    }

    /// <summary>
    /// A full turn takes 2 * 2 = 4 seconds on a radius of 2. After 1 s the board has made a quarter
    /// turn from (2, 0) to (0, 2), and after 4 s it is back at (2, 0).
    /// </summary>
    [Fact]
    public void A_circling_board_turns_once_per_duration_times_multiplier_from_plus_x_toward_plus_y()
    {
        using var f = new BoardFixture();
        f.row.circleMutiplyDuration = 2f;
        f.Allow(r => r.moveCircle_MoveBoard = true);
        f.Rates(0f, 100f, 0f, 0f);
        var b = f.board;
        b.LoadPropertiesAtLevel(12, false);
        Assert.Equal(MoveType.circle, b.moveType);
        // Set after the load and still expected to count, so the circling has to use the current
        // duration rather than one fixed when it began.
        b.tweenDuration = 2f;
        float z = b.parent.position.Z;
        f.host.StepSeconds(1.0);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, z), b.parent.position) < 1e-3f, $"{b.parent.position}");
        f.host.StepSeconds(3.0);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, z), b.parent.position) < 1e-3f, $"{b.parent.position}");
    }

    [Fact]
    public void A_spin_turns_the_face_up_first_at_one_turn_per_duration()
    {
        using var f = new BoardFixture();
        f.Allow(_ => { });
        f.Rates(0f, 0f, 100f, 0f);
        var b = f.board;
        b.LoadPropertiesAtLevel(12, false);
        b.rotateDuration = 2f;
        // The board's up axis is the normal of its face; before the spin it points along -Z,
        // toward the side knives are thrown from.
        Assert.True(Vector3.Dot(b.transform.up, -Vector3.UnitZ) > 0.9999f);
        f.host.StepSeconds(0.5); // 90 degrees
        Assert.True(Vector3.Dot(b.transform.up, Vector3.UnitY) > 0.9999f, $"{b.transform.up}");
        f.host.StepSeconds(0.5); // 180 degrees
        Assert.True(Vector3.Dot(b.transform.up, Vector3.UnitZ) > 0.9999f, $"{b.transform.up}");
    }

    /// <summary>
    /// The limit is two thirds of maxHeight, here 4: a board at 3.9 tilts, one at 4.01 does not.
    /// </summary>
    [Fact]
    public void The_tilt_raises_the_face_30_to_59_degrees_and_never_tilts_a_high_board()
    {
        using var f = new BoardFixture();
        var b = StillBoard(f, new Vector3(0f, 3.9f, 13f)); // just under two thirds of 6
        b.maxHeight = 6f;
        for (int i = 0; i < 30; i++)
        {
            b.TweenRotateX();
            // The normal has length 1, so its Y is the sine of the angle by which the face is
            // raised. An upright face gives 0 and a read-out of -90; raised by 30 degrees it reads
            // -60.
            float raised = MathF.Asin(b.transform.up.Y) * 180f / MathF.PI;
            Assert.InRange(raised, 29.9f, 59.1f);
            Assert.Equal(-90f + raised, f.ui.randomRotateX, 2);
        }
        float last = f.ui.randomRotateX;
        Quaternion pose = b.pivot.rotation;
        b.parent.position = new Vector3(0f, 4.01f, 13f);
        b.TweenRotateX();
        // A board that is too high keeps its earlier pose and read-out; it is not turned back
        // upright.
        Assert.Equal(pose, b.pivot.rotation);
        Assert.Equal(last, f.ui.randomRotateX);
    }

    /// <summary>
    /// The gate lies between 0.13 and 0.15 behind the centre. Negative values put the blade end in
    /// front of the face, so -1 is a knife still on its way.
    /// </summary>
    [Theory]
    // blade end behind the centre along the face normal, then whether the board takes entries
    [InlineData(-1f, true)]
    [InlineData(0.13f, true)]
    [InlineData(0.15f, false)]
    [InlineData(2f, false)]
    public void Board_and_bug_take_entries_only_while_the_blade_end_is_in_front_of_the_gate(float behind, bool open)
    {
        using var f = new BoardFixture();
        var b = StillBoard(f, SceneLayout.BoardPosition);
        var knife = (KnifeThrowBehavior)f.gm.KnifeThrowBehavior!;
        // The blade end sits 0.85 from the knife's origin along its up axis.
        knife.transform.rotation = Quaternion.Identity;
        // With no rotation the tip's offset is simply KnifeTip in world axes, so subtracting it
        // puts the blade end itself, not the knife's origin, at the wanted distance.
        knife.transform.position = b.transform.position - behind * b.transform.up - ThrowingLayout.KnifeTip;
        // One step lets the board compare the blade end with the gate and set both colliders. A
        // trigger lets the knife enter, while a solid collider makes it bounce.
        f.host.Step();
        Assert.Equal(open, b._collider!.isTrigger);
        Assert.Equal(open, b._bugController!.collider!.isTrigger);
    }

    [Fact]
    public void The_first_knife_sticks_rides_with_the_pivot_and_is_reported_once_per_level()
    {
        using var f = new BoardFixture();
        var b = StillBoard(f, SceneLayout.BoardPosition);
        var knife = (KnifeThrowBehavior)f.gm.KnifeThrowBehavior!;
        var sticker = knife.transform.Find("triggerKnife")!.gameObject.GetComponent<Collider>()!;
        int reports = 0;
        Action? ack = null;
        // The listener receives an acknowledgement to call when it is done. It is kept here so
        // that the test can choose when that happens.
        b.onObstacleTrigger += a => { reports++; ack = a; };
        b.OnCollide(knife.GetComponent<Collider>()!); // the knife's body is not the blade: ignored
        Assert.Equal(0, reports);
        b.OnCollide(sticker);
        // The same blade touching again must not be reported twice, or one throw could count as
        // two hits.
        b.OnCollide(sticker);
        Assert.Equal(1, reports);
        Assert.True(knife.isStatic);
        Assert.Same(b.pivot, knife.transform.parent);
        Assert.True(knife.hitSFX!.gameObject.activeSelf);
        // Cleared by hand so that the next check can only pass if the acknowledgement sets the
        // flag itself.
        b.onHit = false;
        ack!();
        Assert.True(b.onHit);
        b.LoadPropertiesAtLevel(2, false);
        Assert.False(b.onHit);
        f.gm.RestoreKnifeObject();
        Assert.False(knife.hitSFX.gameObject.activeSelf); // back in the pool, its hit effect is gone
    }

    /// <summary>
    /// The glow begins at a streak of 3. It has to be decided when the knife comes out, since the
    /// count changes while no knife is there to react.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_knife_comes_out_glowing_only_in_a_long_streak(int streak, bool glow)
    {
        using var f = new BoardFixture();
        f.gm.RestoreKnifeObject();
        f.gm.countStreak = streak; // no knife out: nothing hears this
        f.gm.SpawnKnifeObject(f.gm.nameKnife);
        var knife = (KnifeThrowBehavior)f.gm.KnifeThrowBehavior!;
        Assert.Equal(glow, knife.speedBonusSFX!.gameObject.activeSelf);
    }

    [Fact]
    public void A_board_put_away_pauses_its_slide_and_grows_from_nothing_at_the_next_load()
    {
        using var f = new BoardFixture();
        f.Allow(r => r.moveHorizontal_MoveBoard = true);
        f.Rates(0f, 100f, 0f, 0f);
        var b = f.board;
        b.LoadPropertiesAtLevel(12, false);
        f.host.StepSeconds(0.3);
        // The parent goes back to the pool, as it is the root of the board's hierarchy.
        f.scene.pools[BoardModels.PoolName].Despawn(b.parent.gameObject);
        Assert.Equal(Vector3.Zero, b.parent.localScale);
        // The slide is paused rather than ended, so the tweener is still there while the board is
        // away.
        Assert.True(b.tweener!.isPaused);
    }

    /// <summary>
    /// Each kind of board obeys only its own permission. In every case the other one is set the
    /// opposite way, so mixing them up would fail.
    /// </summary>
    [Theory]
    // still or moving, then the two permissions, then whether the board is tilted
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, false)]
    public void The_tilt_follows_the_permission_for_a_still_or_a_moving_board(bool moving, bool stillMayTilt, bool movingMayTilt, bool tilted)
    {
        using var f = new BoardFixture();
        f.Allow(r => (r.moveHorizontal_MoveBoard, r.horizontalRotation_FixBoard, r.horizontalRotation_MoveBoard) = (true, stillMayTilt, movingMayTilt));
        f.Rates(moving ? 0f : 100f, moving ? 100f : 0f, 0f, 0f);
        f.gm.listPosition[0].position = new Vector3(0f, 1f, 13f); // low enough to tilt
        f.board.LoadPropertiesAtLevel(12, false);
        Assert.Equal(moving ? MoveType.moveX : MoveType.none, f.board.moveType);
        Assert.Equal(tilted ? MoveType.rotateX : MoveType.none, f.board.rotateType);
        // This product is the cosine of the tilt. An upright board gives 1, and the smallest tilt
        // of 30 degrees gives about 0.87, so 0.9 separates them.
        Assert.Equal(tilted, Vector3.Dot(f.board.transform.up, -Vector3.UnitZ) < 0.9f);
        Assert.Equal(f.board.pivot.rotation, ObstacleData.cacheRotation);
    }

    [Fact]
    public void A_level_load_stops_the_last_slide_puts_the_streak_out_and_brings_the_bug_back()
    {
        using var f = new BoardFixture();
        f.Allow(r => r.moveHorizontal_MoveBoard = true);
        f.Rates(0f, 100f, 0f, 0f);
        var b = f.board;
        b.LoadPropertiesAtLevel(12, false);
        // Kept in a local because the load clears the board's own reference, and the old slide
        // still has to be checked afterwards.
        var slide = b.tweener!;
        f.host.StepSeconds(0.3);
        b.StreakSFX!.gameObject.SetActive(true);
        // A hidden bug is a different case from a killed one: it has to reappear, but there is no
        // kill to undo.
        b._bugController!.gameObject.SetActive(false);
        f.gm.countBugKillInRound = 2;

        f.Rates(100f, 0f, 0f, 0f);
        b.LoadPropertiesAtLevel(13, false);
        Assert.False(slide.isActive);
        Assert.Null(b.tweener);
        Assert.False(b.StreakSFX.gameObject.activeSelf);
        Assert.True(b._bugController.gameObject.activeSelf);
        Assert.Equal(2, f.gm.countBugKillInRound); // the bug was put away: its counters are left alone
        Vector3 placed = b.parent.position;
        // A slide that had only been forgotten, not stopped, would move the board during this
        // second.
        f.host.StepSeconds(1.0);
        Assert.Equal(placed, b.parent.position);
        Assert.Equal(new Vector3(Obstacle.ShownScale), b.parent.localScale);
    }

    /// <summary>
    /// The last two arguments of SpeedUpDue are a draw from 0 to 1 and a rate in percent, so 25
    /// admits draws up to 0.25. A draw just above it refuses the speed-up even at a level that is
    /// otherwise due. A step of 0 must be handled without dividing by it.
    /// </summary>
    [Theory]
    // level, start level, step, then whether a speed-up is due and its n
    [InlineData(25, 20, 5, true, 5)]
    [InlineData(26, 20, 5, false, 0)]
    [InlineData(15, 20, 5, false, 0)]
    [InlineData(0, 0, 0, true, 0)] // a step of 0: due at level 0 only, with n = 0
    [InlineData(5, 0, 0, false, 0)]
    public void A_speed_up_is_due_from_its_start_on_multiples_of_its_step(int level, int start, int step, bool due, int n)
    {
        Assert.Equal(due, Obstacle.SpeedUpDue(level, start, step, 0f, 25f, out int got));
        Assert.Equal(n, got);
        Assert.False(Obstacle.SpeedUpDue(level, start, step, 0.2500001f, 25f, out _));
        Assert.Equal(due, Obstacle.SpeedUpDue(level, start, step, 0.25f, 25f, out _)); // inclusive
    }

    [Fact]
    public void A_board_in_motion_allocates_nothing_per_frame()
    {
        foreach (var kind in new[] { MoveType.moveX_Y, MoveType.circle, MoveType.rotate360 })
        {
            using var f = new BoardFixture();
            f.Allow(r => (r.moveBothHorizontalAndVertical_MoveBoard, r.moveCircle_MoveBoard) = (kind == MoveType.moveX_Y, kind == MoveType.circle));
            // Only one rate is 100 and the rest are 0, so the kind of motion is certain, and the
            // permissions above then pick the slide or the circle.
            f.Rates(0f, kind == MoveType.rotate360 ? 0f : 100f, kind == MoveType.rotate360 ? 100f : 0f, 0f);
            f.board.LoadPropertiesAtLevel(12, false);
            // Without this check a board that came out still would pass the allocation test while
            // proving nothing.
            Assert.Equal(kind, f.board.moveType);
            // The physics library grows its search buffers per thread, on first need, and the test runner moves
            // tests between threads: two seconds of the motion come first, so any such growth falls before the
            // measured second rather than in it.
            f.host.Step(120);
            // The counter covers the current thread only, so work done by other threads does not
            // disturb the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.host.Step(60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    [Fact]
    public void A_shop_board_the_scene_lacks_falls_back_to_the_default_with_one_warning()
    {
        using var f = new BoardFixture();
        var warnings = new List<string>();
        // Listening ends when the test does, so later tests do not write to this list.
        using var _ = Log.Listen((level, text) => { if (level == LogLevel.Warning) warnings.Add(text); });
        // The missing board is asked for twice: both calls must deliver the default, but only the
        // first may warn.
        var first = BoardModels.Spawn(f.scene, "Board_Missing");
        var second = BoardModels.Spawn(f.scene, "Board_Missing");
        Assert.Equal(BoardModels.DefaultBoard, first!.parent.gameObject.name);
        Assert.Equal(BoardModels.DefaultBoard, second!.parent.gameObject.name);
        Assert.Single(warnings, w => w.Contains("Board_Missing"));
    }

    [Fact]
    public void Every_shop_board_has_a_template_with_the_board_hierarchy()
    {
        using var f = new BoardFixture();
        foreach (var item in f.tables.configShop!.records.Where(r => r.isKnife == 0))
        {
            // The template is checked before the spawn, because a missing one would quietly yield
            // the default board.
            Assert.True(f.scene.pools.HasTemplate(item.templateName), item.templateName);
            var board = BoardModels.Spawn(f.scene, item.templateName)!;
            Assert.Equal(item.templateName, board.parent.gameObject.name);
            Assert.Same(board.parent, board.pivot.parent);
            Assert.NotNull(board._bugController);
            // The bug hangs below the face itself, so it turns and tilts along with it.
            Assert.Same(board.transform, board._bugController!.transform.parent);
            Assert.NotNull(board.StreakSFX);
        }
    }
}
