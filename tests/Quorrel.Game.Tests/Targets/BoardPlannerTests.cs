/*
 * Checks BoardPlanner.Plan as a pure calculation, where the same input and the same random
 * sequence must give the same plan, and then checks that a real board follows its plan. The first
 * two tests build their input with Input and Rates and need no scene. The last one uses
 * BoardFixture, catches the plan through BoardFeed as the board loads a level, and compares it
 * with the board's position, the static ObstacleData caches and the tuning panel.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Targets;

namespace Quorrel.Game.Tests.Targets;

/// <summary>The placement rules alone, with no scene: tables in, a plan out; then the board carrying one out.</summary>
[Collection("Game")]
public class BoardPlannerTests
{
    private static readonly Vector3 Reference = new(0f, 2f, 13f);

    /// <summary>
    /// Only the level, permissions and rates vary between tests. The rest is fixed so that expected
    /// values can be worked out by hand, such as a circle lasting 2 * 1.5 = 3 seconds.
    /// </summary>
    private static BoardPlanInput Input(int level, ConfigInitialObstacleRecord permissions, ConfigPercentageObstacleRecord rates) => new(
        level,
        new ConfigObstacleRecord { minHeightPosition = 0.5f, heightPadding = 1f, widthPadding = 1f, moveDuration = 2f, rotatingDuration = 3f, circleMutiplyDuration = 1.5f },
        permissions, rates,
        new ConfigGameDataRecord { durationNormalCountDown = 2, durationRotatingBoardCountDown = 4 },
        Reference, new Vector3(1f, 2f, 13f), 60f, 0.5625f,
        2f, 3f, 2f, 3f, 0f, 0f, 0f, 0f);

    private static ConfigPercentageObstacleRecord Rates(float f, float m, float r, float c) => new()
    {
        randomRateFixedObstacle = f, randomRateMovingObstacle = m, randomRateRotatingObstacle = r, randomRateCombinedObstacle = c,
    };

    /// <summary>
    /// The bonus seconds are one above the countdowns set in Input: the normal 2 gives 3, and the
    /// rotating board's 4 gives 5.
    /// </summary>
    public static TheoryData<float, float, float, MoveType, MoveType, int> Motions => new()
    {
        // moving, rotating, combined rates; the motion, the turn and the speed bonus's seconds they give
        { 100f, 0f, 0f, MoveType.moveX, MoveType.none, 3 },
        { 0f, 100f, 0f, MoveType.rotate360, MoveType.rotate360, 5 },
        { 0f, 0f, 100f, MoveType.rotate360AndMove, MoveType.rotate360AndMove, 3 }, // the combined board keeps the normal window
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void A_plan_takes_its_motion_and_bonus_window_from_the_rates_and_repeats_for_the_same_numbers(float m, float r, float c, MoveType motion, MoveType turn, int bonus)
    {
        var input = Input(12, new ConfigInitialObstacleRecord { moveHorizontal_MoveBoard = true, randomHorizontal_FixBoard = true }, Rates(0f, m, r, c));
        var plan = BoardPlanner.Plan(input, new GameRandom(7));
        Assert.Equal((motion, turn, bonus), (plan.motion, plan.turn, plan.speedBonusSeconds));
        Assert.False(plan.still);
        Assert.InRange(plan.position.X, -plan.maxWidth, plan.maxWidth);
        Assert.Equal(2f * 1.5f, plan.circleDuration);
        // The end point has a meaning only when the plan includes a slide, so other plans are not
        // checked for it.
        if (plan.slide != MoveType.none) Assert.InRange(plan.slideEnd.X, -plan.maxWidth, plan.maxWidth);
        // A second generator with the same seed must lead to an equal plan; any other source of
        // chance or state kept between calls would show here.
        Assert.Equal(plan, BoardPlanner.Plan(input, new GameRandom(7)));
    }

    [Fact]
    public void The_tutorial_board_stands_still_at_the_reference_and_draws_no_number()
    {
        var rng = new GameRandom(3);
        // A twin generator with the same seed tells what the first draw would be. If planning took
        // even one number, rng would give a later one at the end.
        uint before = new GameRandom(3).NextUInt();
        // The rates demand a spin and the permissions a random distance, so the still result shows
        // that level -1 overrides both.
        var plan = BoardPlanner.Plan(Input(-1, new ConfigInitialObstacleRecord { randomDistance_FixBoard = true }, Rates(0f, 100f, 0f, 0f)), rng);
        Assert.True(plan.still);
        Assert.Equal((Reference, MoveType.none, MoveType.none, (float?)null, (int?)null), (plan.position, plan.motion, plan.slide, plan.typeRate, plan.speedBonusSeconds));
        Assert.Equal(before, rng.NextUInt());
    }

    [Fact]
    public void The_board_carries_out_its_plan_and_the_panel_shows_it()
    {
        using var f = new BoardFixture();
        f.Allow(r => (r.randomHorizontal_FixBoard, r.randomVertical_FixBoard, r.moveBothHorizontalAndVertical_MoveBoard) = (true, true, true));
        f.Rates(0f, 100f, 0f, 0f);
        BoardPlan? seen = null;
        // The handler has to be in place before the load, because the plan is announced while the
        // level loads.
        BoardFeed.Of(f.scene).planned += p => seen = p;
        f.board.LoadPropertiesAtLevel(20, false);
        var plan = Assert.IsType<BoardPlan>(seen);
        Assert.Equal(MoveType.moveX_Y, plan.slide);
        // The caches are static and outlive the board, so they are compared with the plan of this
        // very load.
        Assert.Equal((plan.position, plan.slideEnd, plan.moveDuration), (ObstacleData.cachePosition, ObstacleData.cacheTweenMovingEndValue, ObstacleData.cacheMoveDuration));
        Assert.Equal(plan.position, f.board.parent.position);
        Assert.Equal((plan.maxWidth, plan.maxHeight, plan.position.Z, 20), (f.ui.maxWidth, f.ui.maxHeight, f.ui.currentPosZ, f.ui.currentRow));
    }
}
