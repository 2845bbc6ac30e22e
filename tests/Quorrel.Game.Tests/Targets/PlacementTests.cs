/*
 * Checks how a board's LoadPropertiesAtLevel turns the config tables, the level and random draws
 * into a position, a kind of motion and durations. The tests build a BoardFixture, edit its row
 * and rates, load one or more levels, then read the board; one test calls Obstacle.ChooseMotion
 * directly instead. A load with false draws a new placement and stores it in the static members of
 * ObstacleData; a load with true rebuilds the board from what is stored there. Tables must
 * therefore be edited before the load, and the cache read before the next one overwrites it.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Scenes;
using Quorrel.Game.Targets;
using Quorrel.Game.Art;

namespace Quorrel.Game.Tests.Targets;

/// <summary>
/// The placement cache is reached through static members, and xUnit does not run tests of one
/// collection in parallel, so two tests here cannot write it at the same time.
/// </summary>
[Collection("Game")]
public class PlacementTests
{
    [Fact]
    public void Speed_ups_start_at_their_level_step_by_the_percentage_and_stop_past_the_limit()
    {
        using var f = new BoardFixture();
        var c = f.row;
        (c.levelToStartAdjustMoveDuration, c.stepIncreaseMovement, c.increaseMovementPercent, c.maxIncreaseMovementPercent, c.moveDuration) = (20, 5, 10, 25, 2f);
        (c.levelToStartAdjustRotatingDuration, c.stepIncreaseRotation, c.increaseRotationPercent, c.maxIncreaseRotationPercent, c.rotatingDuration) = (25, 5, 10, 25, 3f);
        var b = f.board;
        // The row has just been edited, so the board takes up its config again before the first
        // load; the durations asserted below are multiples of the edited 2 and 3 seconds.
        b.config = null;
        b.InitConfig();
        var slide = new Dictionary<int, float>();
        var spin = new Dictionary<int, float>();
        // Levels are loaded in order because tempCount carries over from load to load. Each
        // speed-up uses the count from before its own step: level 20 gives factor 1 and leaves
        // 0.1, level 25 gives 0.9 and leaves 0.2, level 30 gives 0.8 and leaves 0.3.
        for (int level = 0; level <= 45; level++)
        {
            b.LoadPropertiesAtLevel(level, false);
            slide[level] = b.tweenDuration;
            spin[level] = b.rotateDuration;
        }
        // level: slide factor, spin factor (the spin starts five levels later, with offset 5).
        foreach (var (level, s, r) in new[] { (19, 1f, 1f), (20, 1f, 1f), (24, 1f, 1f), (25, 0.9f, 1f), (29, 0.9f, 1f), (30, 0.8f, 0.9f), (34, 0.8f, 0.9f), (35, 0.8f, 0.8f), (40, 0.8f, 0.8f), (45, 0.8f, 0.8f) })
        {
            Assert.Equal(2f * s, slide[level], 5);
            Assert.Equal(3f * r, spin[level], 5);
        }
        Assert.Equal(0.3f, b.tempCount, 5); // 20, 25, 30 applied; 35 found 0.3 past 0.25
        // The spin takes its three steps at 25, 30 and 35, and level 40 is the one refused.
        Assert.Equal(0.3f, b.tempCountRotate, 5);
    }

    /// <summary>
    /// On a multiple of the step the upper end is min + level / step: level 6 gives 13 + 2 = 15 and
    /// level 27 gives 13 + 9 = 22. Level 7 is no multiple, so it stays at 13. The lower end is the
    /// base, 11, throughout.
    /// </summary>
    [Theory]
    // level, upper end of the distance range with base 11, min 13 and step 3 (no clamp in reach)
    [InlineData(6, 15f)]
    [InlineData(7, 13f)]
    [InlineData(27, 22f)]
    [InlineData(30, 22f)] // 30 / 3 = 10, held at 9
    public void The_distance_range_widens_on_multiples_of_its_step(int level, float upper)
    {
        using var f = new BoardFixture();
        (f.row.stepLevelRandomZpos, f.row.baseZposRandom, f.row.minZposRandom, f.row.maxZposRandom) = (3, 11f, 13f, 100f);
        f.Allow(r => r.randomDistance_FixBoard = true);
        float far = 0f;
        // Checking the bounds alone would also pass for a range that is too narrow, so the
        // farthest draw is kept. Over at most 11 units, 200 draws lie about 0.055 apart on
        // average, which makes the 0.3 of slack below ample.
        for (int i = 0; i < 200; i++)
        {
            f.board.LoadPropertiesAtLevel(level, false);
            float z = f.board.parent.position.Z;
            Assert.InRange(z, 11f, upper);
            far = MathF.Max(far, z);
        }
        Assert.True(far > upper - 0.3f, $"the range should reach {upper}, reached {far}");
    }

    [Theory]
    [InlineData(2.5f, false)] // lands between -maxWidth and -0.5
    [InlineData(0f, true)] // lands between 3 and maxWidth
    public void The_next_board_stands_three_units_away_from_the_last_one_toward_the_other_side(float lastX, bool toTheRight)
    {
        using var f = new BoardFixture();
        f.Allow(r => r.randomHorizontal_FixBoard = true);
        for (int i = 0; i < 100; i++)
        {
            // Set again before each load, because a load stores its own position here and the next
            // draw would otherwise start from that one.
            ObstacleData.cachePosition = new Vector3(lastX, 2f, 13f);
            f.board.LoadPropertiesAtLevel(5, false);
            // Read after the load, which recomputes maxWidth for the board's new distance.
            float x = f.board.parent.position.X, w = f.board.maxWidth;
            if (toTheRight) Assert.InRange(x, 3f, w);
            else Assert.InRange(x, -w, lastX - 3f);
        }
    }

    [Theory]
    [InlineData(5f, false)] // 5 + 3 is above the top: lands between the lowest height and 2
    [InlineData(0f, true)] // 0 - 3 is below the lowest: lands between 3 and the top
    public void The_next_board_stands_three_units_higher_or_lower_than_the_last_one(float lastY, bool higher)
    {
        using var f = new BoardFixture();
        f.Allow(r => r.randomVertical_FixBoard = true);
        // With the lowest height at 0, a last board at 0 has no room below it (0 - 3 = -3) and the
        // next one has to go up.
        f.row.minHeightPosition = 0f;
        for (int i = 0; i < 100; i++)
        {
            ObstacleData.cachePosition = new Vector3(0f, lastY, 13f);
            f.board.LoadPropertiesAtLevel(5, false);
            float y = f.board.parent.position.Y, h = f.board.maxHeight;
            // If the top were at 3 or lower, the upward case would have no range to land in; this
            // reports that cause instead of a confusing range failure.
            Assert.True(h > 3f, $"the visible height {h} should leave room above 3");
            if (higher) Assert.InRange(y, 3f, h);
            else Assert.InRange(y, 0f, lastY - 3f);
        }
    }

    [Fact]
    public void A_spinning_board_that_moves_draws_each_slide_or_none()
    {
        using var f = new BoardFixture(seed: 6);
        // No motion flag is switched on, yet slides are expected: the combined kind draws its
        // slide without asking the row's move flags.
        f.Allow(_ => { });
        f.Rates(0f, 0f, 0f, 100f);
        var seen = new HashSet<string>();
        for (int i = 0; i < 80; i++)
        {
            f.board.LoadPropertiesAtLevel(20, false);
            Assert.Equal((MoveType.rotate360AndMove, MoveType.rotate360AndMove), (f.board.moveType, f.board.rotateType));
            if (f.board.tweener is null) { seen.Add("none"); continue; }
            Vector3 from = ObstacleData.cachePosition, to = ObstacleData.cacheTweenMovingEndValue;
            // The slide's direction is read from the axes on which its end differs from its start.
            // A slide that goes nowhere yields "?", which fails the exact set comparison below.
            seen.Add((from.X != to.X, from.Y != to.Y) switch { (true, false) => "sideways", (false, true) => "vertical", (true, true) => "diagonal", _ => "?" });
        }
        Assert.Equal(new HashSet<string> { "none", "sideways", "vertical", "diagonal" }, seen);
    }

    [Fact]
    public void Visible_area_follows_the_main_camera_and_the_paddings()
    {
        using var f = new BoardFixture();
        var cam = f.scene.mainCamera!;
        double h = 2 * Math.Tan(cam.fieldOfView * 0.5 * Math.PI / 180) * 13;
        // The height of the camera's view at distance 13 is 2 * tan(fov / 2) * 13. Passing -13
        // must give the same positive height, so the sign of the distance does not matter.
        Assert.Equal(h, f.board.GetMaxHeight(-13f), 9);
        Assert.Equal(h * cam.aspect, f.board.GetMaxWidth(13f), 5);
        // A random distance normally moves z off the reference, so the scaling by z / p0 has
        // something to show.
        f.Allow(r => r.randomDistance_FixBoard = true);
        f.board.LoadPropertiesAtLevel(4, false);
        float z = f.board.parent.position.Z, p0 = SceneLayout.BoardPosition.Z;
        // The height padding is scaled with the distance, while the width padding below is not: at
        // z / p0 = 2 a padding of 0.5 takes 1 off the half height but only 0.5 off the half width.
        Assert.Equal((float)(z / p0 * (f.board.GetMaxHeight(p0) * 0.5 - f.row.heightPadding)), f.board.maxHeight, 4);
        Assert.Equal((float)(f.board.GetMaxWidth(z) * 0.5 - f.row.widthPadding), f.board.maxWidth, 4);
        Assert.Equal(z, f.ui.currentPosZ);
    }

    /// <summary>
    /// The thresholds are 1 minus the running sum of the rates. For -20, 10, 5, 0 they are 1.2,
    /// 1.1, 1.05 and 1.05, which no random number from 0 to 1 reaches.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)] // nothing matches: still, through the last rule
    [InlineData(0f, 100f, 0f, 0f)] // moving, but no motion allowed at this level: still
    [InlineData(-20f, 10f, 5f, 0f)] // rates that neither add up nor stay positive: every threshold lies above 1
    public void Rates_that_leave_no_motion_keep_the_board_still(float fixedRate, float moving, float rotating, float combined)
    {
        using var f = new BoardFixture();
        f.Rates(fixedRate, moving, rotating, combined);
        f.Allow(_ => { });
        for (int i = 0; i < 50; i++)
        {
            f.board.LoadPropertiesAtLevel(12, false);
            Assert.Equal(MoveType.none, f.board.moveType);
            Assert.Equal(MoveType.none, f.board.rotateType);
            Assert.Null(f.board.tweener);
        }
    }

    [Theory]
    // r, then the expected kind for rates 40 / 35 / 15 / 10 with two candidates (slide sideways, circle)
    [InlineData(0.61f, MoveType.none)]
    [InlineData(0.6f, MoveType.moveX)] // at the fixed threshold the moving band takes it
    [InlineData(0.26f, MoveType.moveX)]
    [InlineData(0.25f, MoveType.rotate360)]
    [InlineData(0.11f, MoveType.rotate360)]
    [InlineData(0.1f, MoveType.rotate360AndMove)]
    [InlineData(0f, MoveType.rotate360AndMove)]
    public void The_random_number_picks_its_band_from_the_top(float r, MoveType expected)
    {
        var rng = new GameRandom(3);
        // Rates 40 / 35 / 15 / 10 put the thresholds at 0.6, 0.25 and 0.1, and a number equal to a
        // threshold belongs to the band below it. The generator only chooses between the two
        // candidates, so either is accepted in the moving band.
        MoveType kind = Obstacle.ChooseMotion(r, 40f, 35f, 15f, 10f, [MoveType.moveX, MoveType.circle], rng);
        if (expected == MoveType.moveX) Assert.Contains(kind, new[] { MoveType.moveX, MoveType.circle });
        else Assert.Equal(expected, kind);
    }

    [Fact]
    public void The_tutorial_board_stands_at_the_reference_position_and_keeps_the_area()
    {
        using var f = new BoardFixture();
        // Placement and motion are both switched on here, to show that level -1 overrides the
        // tables.
        f.Allow(r => (r.randomHorizontal_FixBoard, r.randomVertical_FixBoard, r.moveHorizontal_MoveBoard) = (true, true, true));
        f.Rates(0f, 100f, 0f, 0f);
        var b = f.board;
        (b.maxWidth, b.maxHeight) = (1.25f, 2.5f);
        // The area was set by hand to values the camera would hardly give, so finding them
        // unchanged afterwards shows that this load does not recompute it.
        b.LoadPropertiesAtLevel(-1, false);
        Assert.Equal(SceneLayout.BoardPosition, b.parent.position);
        Assert.Equal(SceneLayout.BoardPosition, ObstacleData.cachePosition);
        Assert.Equal((MoveType.none, MoveType.none), (b.moveType, b.rotateType));
        Assert.Null(b.tweener);
        Assert.Equal((1.25f, 2.5f), (b.maxWidth, b.maxHeight));
        f.host.StepSeconds(0.3);
        Assert.Equal(new Vector3(Obstacle.ShownScale), b.parent.localScale);
        Assert.Equal(SceneLayout.BoardPosition, b.parent.position);
    }

    [Fact]
    public void Every_level_load_sets_the_speed_bonus_window_and_a_spinning_board_a_longer_one()
    {
        using var f = new BoardFixture();
        var data = f.tables.configGameData!.data!;
        f.Allow(_ => { });
        f.Rates(100f, 0f, 0f, 0f);
        f.board.LoadPropertiesAtLevel(3, false);
        // The window is the table's duration plus 1, so a table value of 4 would give 5.
        Assert.Equal(data.durationNormalCountDown + 1, f.gm.countDownSpeedBonusDuration);
        // The rotating rate alone is enough for rotate360; no rotation flag of the row is set.
        f.Rates(0f, 0f, 100f, 0f);
        f.board.LoadPropertiesAtLevel(4, false);
        Assert.Equal(MoveType.rotate360, f.board.rotateType);
        Assert.Equal(data.durationRotatingBoardCountDown + 1, f.gm.countDownSpeedBonusDuration);
        // The level after a spinning one goes back to the normal window.
        f.Rates(100f, 0f, 0f, 0f);
        f.board.LoadPropertiesAtLevel(5, false);
        Assert.Equal(data.durationNormalCountDown + 1, f.gm.countDownSpeedBonusDuration);
    }

    [Theory]
    // kind drawn, then whether its restore slides
    [InlineData(MoveType.moveX, true)]
    [InlineData(MoveType.moveY, true)]
    [InlineData(MoveType.moveX_Y, true)]
    [InlineData(MoveType.circle, false)]
    [InlineData(MoveType.rotate360, false)]
    public void A_continue_rebuilds_the_cached_level_on_a_new_board_without_speeding_it_up(MoveType kind, bool slides)
    {
        using var f = new BoardFixture(seed: 9);
        f.Allow(r => (r.moveHorizontal_MoveBoard, r.moveVertical_MoveBoard, r.moveBothHorizontalAndVertical_MoveBoard, r.moveCircle_MoveBoard, r.horizontalRotation_MoveBoard) =
            (kind == MoveType.moveX, kind == MoveType.moveY, kind == MoveType.moveX_Y, kind == MoveType.circle, true));
        f.Rates(0f, kind == MoveType.rotate360 ? 0f : 100f, kind == MoveType.rotate360 ? 100f : 0f, 0f);
        var first = f.board;
        first.LoadPropertiesAtLevel(30, false);
        Assert.Equal(kind, first.moveType);
        Assert.Equal(slides, first.tweener is not null);
        // Taken before time moves on, so that it holds the level as drawn and can be compared both
        // with the new board and with the cache after the restore.
        var cached = (ObstacleData.cachePosition, ObstacleData.cacheRotation, ObstacleData.cacheTweenMovingEndValue, first.tweenDuration, first.rotateDuration, first.rotateType);
        // Lets a moving board leave its starting point; the restore must return to the cached
        // start, not to where the board was when it was put away.
        f.host.StepSeconds(0.7);

        // The miss puts the board away; the continue takes another board (here another template) and restores.
        f.scene.pools[BoardModels.PoolName].Despawn(first.parent.gameObject);
        var next = BoardModels.Spawn(f.scene, "Board_Stone")!;
        // A freshly spawned board needs its list of positions and Init before it can load a level.
        next.listObstaclePosition = f.gm.listPosition;
        next.Init();
        next.LoadPropertiesAtLevel(30, true);
        Assert.Equal(kind, next.moveType);
        Assert.Equal(cached.rotateType, next.rotateType);
        Assert.Equal((cached.tweenDuration, cached.rotateDuration), (next.tweenDuration, next.rotateDuration));
        Assert.Equal(cached.cachePosition, next.parent.position);
        Assert.Equal(cached.cacheRotation, next.pivot.rotation);
        // The restored durations match although this board's counts stay at 0: a restore takes no
        // speed-up step of its own.
        Assert.Equal((0f, 0f), (next.tempCount, next.tempCountRotate));
        Assert.Equal(cached, (ObstacleData.cachePosition, ObstacleData.cacheRotation, ObstacleData.cacheTweenMovingEndValue, next.tweenDuration, next.rotateDuration, next.rotateType));
        Assert.Equal(slides, next.tweener is not null);
        f.host.StepSeconds(0.2);
        Assert.Equal(new Vector3(Obstacle.ShownScale), next.parent.localScale);
        if (slides)
        {
            // 0.2 seconds have already passed, so this completes exactly one tweenDuration, when
            // the slide stands at its end point.
            f.host.StepSeconds(next.tweenDuration - 0.2);
            Assert.True(Vector3.Distance(cached.cacheTweenMovingEndValue, next.parent.position) < 1e-3f);
            f.host.StepSeconds(next.tweenDuration); // and back, endlessly (the way back arrives fast: a frame's slack)
            Assert.True(Vector3.Distance(cached.cachePosition, next.parent.position) < 0.3f, $"{next.parent.position}");
        }
    }

    [Fact]
    public void Each_game_scene_keeps_its_own_placement_cache_and_a_new_one_starts_fresh()
    {
        using var a = new BoardFixture(seed: 9);
        a.Allow(r => (r.randomHorizontal_FixBoard, r.moveHorizontal_MoveBoard) = (true, true));
        a.Rates(0f, 100f, 0f, 0f);
        a.board.LoadPropertiesAtLevel(12, false);
        var kept = (ObstacleData.cachePosition, ObstacleData.cacheTweenMovingEndValue, ObstacleData.cacheMoveType);
        Assert.Equal(MoveType.moveX, kept.cacheMoveType);

        // A second game (a test, a balance run) meets none of the first one's placement.
        var other = new Scene(2);
        BoardModels.RegisterTemplates(other);
        var board = BoardModels.Spawn(other, "Board_Stone")!;
        // Setting moveType on a board also writes cacheMoveType, which is why the new scene's
        // cache reads circle below while its other values are still at their defaults.
        board.moveType = MoveType.circle;
        Assert.Equal((Vector3.Zero, Vector3.Zero, MoveType.circle, false),
            (ObstacleData.cachePosition, ObstacleData.cacheTweenMovingEndValue, ObstacleData.cacheMoveType, ObstacleData.cacheHasSlide));

        // The first game's continue still finds its own.
        var next = BoardModels.Spawn(a.scene, "Board_Stone")!;
        next.listObstaclePosition = a.gm.listPosition;
        next.Init();
        next.LoadPropertiesAtLevel(12, true);
        Assert.Equal(kept, (next.parent.position, ObstacleData.cacheTweenMovingEndValue, next.moveType));
        // The fixture disposes only its own scene, so this one is cleared by hand.
        other.DestroyAll();
    }

    [Fact]
    public void A_restored_spinning_board_that_drew_no_slide_does_not_slide_toward_an_old_end_point()
    {
        using var f = new BoardFixture(seed: 4);
        f.Allow(r => r.moveHorizontal_MoveBoard = true);
        f.Rates(0f, 100f, 0f, 0f);
        f.board.LoadPropertiesAtLevel(10, false); // a sideways slide leaves its end point in the cache
        Assert.NotEqual(Vector3.Zero, ObstacleData.cacheTweenMovingEndValue);
        f.Rates(0f, 0f, 0f, 100f);
        bool sawStill = false;
        // Stops at the first draw without a slide. At one in four, 40 draws all sliding has a
        // chance of about 1 in 100,000.
        for (int i = 0; i < 40 && !sawStill; i++)
        {
            f.board.LoadPropertiesAtLevel(11, false);
            Assert.Equal(MoveType.rotate360AndMove, f.board.moveType);
            if (f.board.tweener is not null) continue;
            sawStill = true;
            // The end point of an earlier slide may still be in the cache, so the restore has to
            // know that this level drew none.
            f.board.LoadPropertiesAtLevel(11, true);
            Assert.Null(f.board.tweener);
            Assert.Equal(MoveType.rotate360AndMove, f.board.rotateType);
        }
        Assert.True(sawStill, "one draw in four should give no slide");
        bool sawSlide = false;
        for (int i = 0; i < 40 && !sawSlide; i++)
        {
            f.board.LoadPropertiesAtLevel(11, false);
            if (f.board.tweener is null) continue;
            sawSlide = true;
            Vector3 end = ObstacleData.cacheTweenMovingEndValue;
            // Kept because the restore puts another tween in the board's field, and the old one
            // must be seen to have stopped.
            var drawn = f.board.tweener;
            f.board.LoadPropertiesAtLevel(11, true);
            Assert.False(drawn.isActive); // the restore replaces the slide running on this board
            Assert.NotNull(f.board.tweener);
            Assert.Equal(f.row.moveDuration, f.board.tweenDuration);
            f.host.StepSeconds(f.board.tweenDuration);
            Assert.True(Vector3.Distance(end, f.board.parent.position) < 1e-3f, $"{end} vs {f.board.parent.position}");
        }
        Assert.True(sawSlide, "three draws in four should slide");
    }

    /// <summary>
    /// A padding of 40 exceeds half the visible area and would turn the limits negative, a step of
    /// 0 would break the integer test for a multiple of the step, and a reference z of 0 would
    /// spoil the ratio z / reference z.
    /// </summary>
    [Theory]
    // padding, step of the distance, reference z: tables that would cross the clamps or divide by zero
    [InlineData(40f, 5, 13f)]
    [InlineData(1.2f, 0, 13f)]
    [InlineData(2f, 5, 0f)]
    public void Extreme_tables_still_place_the_board(float padding, int step, float referenceZ)
    {
        using var f = new BoardFixture();
        (f.row.heightPadding, f.row.widthPadding, f.row.stepLevelRandomZpos, f.row.stepIncreaseMovement, f.row.stepIncreaseRotation) = (padding, padding, step, step, step);
        // The first entry of listPosition is the reference spot, so it is changed before the first
        // load.
        f.gm.listPosition[0].position = SceneLayout.BoardPosition with { Z = referenceZ };
        f.Allow(r => (r.randomDistance_FixBoard, r.randomHorizontal_FixBoard, r.randomVertical_FixBoard, r.moveBothHorizontalAndVertical_MoveBoard, r.horizontalRotation_MoveBoard) = (true, true, true, true, true));
        f.Rates(0f, 100f, 0f, 0f);
        for (int level = 0; level < 12; level++)
        {
            f.board.LoadPropertiesAtLevel(level, false);
            Vector3 p = f.board.parent.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"level {level}: {p}");
            // Even when the padding swallows the whole area, the width stops at 0 and the height
            // at the row's lowest position, so the ranges drawn from them never turn around.
            Assert.True(f.board.maxWidth >= 0f && f.board.maxHeight >= f.row.minHeightPosition);
            Assert.True(float.IsFinite(f.board.tweenDuration) && f.board.tweenDuration > 0f);
        }
        // Runs the motion for 30 frames as well, since a bad end point or duration would only
        // reach the position once the board moves.
        f.host.Step(30);
        Assert.True(float.IsFinite(f.board.parent.position.X));
    }
}
