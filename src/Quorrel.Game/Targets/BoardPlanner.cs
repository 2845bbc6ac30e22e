using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;

namespace Quorrel.Game.Targets;

/// <summary>What a level load starts from: the tables, the view, the last placement and the speed-ups so far.</summary>
public readonly record struct BoardPlanInput(
    int level,
    ConfigObstacleRecord? board,
    ConfigInitialObstacleRecord? permissions,
    ConfigPercentageObstacleRecord? rates,
    ConfigGameDataRecord? gameData,
    Vector3 reference,
    Vector3 lastPosition,
    float fieldOfView,
    float aspect,
    float baseMoveDuration,
    float baseRotateDuration,
    float moveDuration,
    float rotateDuration,
    float moveSpeedUp,
    float rotateSpeedUp,
    float maxWidth,
    float maxHeight);

/// <summary>
/// The board's placement rules with no scene in them: from the level and the board tables it decides where the board
/// stands, how far away, whether it is tilted and how it moves, shortening the motion durations as the levels climb.
/// The same input and the same random sequence give the same plan, drawing the numbers in the same order.
/// </summary>
public static class BoardPlanner
{
    /// <summary>How far the placement and the slides keep away from the last height or side, in world units.</summary>
    public const float StepAway = 3f;

    /// <summary>A row that allows nothing: a level the permissions table does not cover keeps the board still.</summary>
    private static readonly ConfigInitialObstacleRecord NoPermissions = new();

    public static BoardPlan Plan(in BoardPlanInput input, GameRandom rng)
    {
        int level = input.level;
        var pace = SpeedUps(input);
        if (level == -1 || input.board is not { } c)
        {
            // The tutorial board (and one without tables) stands still at the reference position.
            return new BoardPlan(level, true, input.reference, MoveType.none, MoveType.none, null, MoveType.none, default, default,
                pace.move, pace.rotate, pace.circle, pace.moveSpeedUp, pace.rotateSpeedUp, input.maxWidth, input.maxHeight, null, null);
        }

        var I = input.permissions ?? NoPermissions;
        var (position, maxWidth, maxHeight) = Place(input, c, I, rng);

        float r = rng.Range(0f, 1f);
        MoveType motion = MotionOf(r, input.rates, I, rng);

        MoveType turn = MoveType.none;
        int? tilt = null;
        if ((motion == MoveType.none && I.horizontalRotation_FixBoard) || (motion != MoveType.none && I.horizontalRotation_MoveBoard))
        {
            turn = MoveType.rotateX;
            tilt = Tilt(position.Y, maxHeight, rng);
        }

        var gameData = input.gameData;
        int? bonus = gameData is null ? null : gameData.durationNormalCountDown + 1;
        MoveType slide = MoveType.none;
        switch (motion)
        {
            case MoveType.moveX: slide = MoveType.moveX; break;
            case MoveType.moveY: slide = MoveType.moveY; break;
            case MoveType.moveX_Y: slide = MoveType.moveX_Y; break;
            case MoveType.rotate360:
                turn = MoveType.rotate360;
                if (gameData is not null) bonus = gameData.durationRotatingBoardCountDown + 1;
                break;
            case MoveType.rotate360AndMove:
                turn = MoveType.rotate360AndMove;
                slide = rng.Range(1, 5) switch { 1 => MoveType.moveX, 2 => MoveType.moveY, 3 => MoveType.moveX_Y, _ => MoveType.none };
                break;
        }
        var (target, end) = Slide(slide, position, maxWidth, maxHeight, c.minHeightPosition, rng);

        return new BoardPlan(level, false, position, motion, turn, tilt, slide, target, end,
            pace.move, pace.rotate, pace.circle, pace.moveSpeedUp, pace.rotateSpeedUp, maxWidth, maxHeight, r, bonus);
    }

    /// <summary>This level's durations and the speed-ups applied so far.</summary>
    private readonly record struct Pace(float move, float rotate, float circle, float moveSpeedUp, float rotateSpeedUp);

    // Each duration is taken from its base, never from its current value: the accumulated fraction only counts
    // the applications and caps them.
    private static Pace SpeedUps(in BoardPlanInput input)
    {
        int level = input.level;
        float moveDuration = input.moveDuration, rotateDuration = input.rotateDuration;
        float moveSpeedUp = input.moveSpeedUp, rotateSpeedUp = input.rotateSpeedUp;
        if (input.board is { } b)
        {
            if (SpeedUpDue(level, b.levelToStartAdjustMoveDuration, b.stepIncreaseMovement, moveSpeedUp, b.maxIncreaseMovementPercent, out int n))
            {
                moveDuration = input.baseMoveDuration * (1f - b.increaseMovementPercent * (n - 4) * 0.01f);
                moveSpeedUp += b.increaseMovementPercent * 0.01f;
            }
            if (SpeedUpDue(level, b.levelToStartAdjustRotatingDuration, b.stepIncreaseRotation, rotateSpeedUp, b.maxIncreaseRotationPercent, out n))
            {
                rotateDuration = input.baseRotateDuration * (1f - b.increaseRotationPercent * (n - 5) * 0.01f);
                rotateSpeedUp += b.increaseRotationPercent * 0.01f;
            }
        }
        return new Pace(moveDuration, rotateDuration, moveDuration * (input.board?.circleMutiplyDuration ?? 0f), moveSpeedUp, rotateSpeedUp);
    }

    // Distance first, then the visible area at that distance, then the side and the height away from the last board.
    private static (Vector3 position, float maxWidth, float maxHeight) Place(in BoardPlanInput input, ConfigObstacleRecord c,
        ConfigInitialObstacleRecord I, GameRandom rng)
    {
        int level = input.level;
        Vector3 p0 = input.reference;
        float z;
        if (I.randomDistance_FixBoard)
        {
            int widen = 0;
            if (c.stepLevelRandomZpos != 0 && level % c.stepLevelRandomZpos == 0)
                widen = Math.Clamp(level / c.stepLevelRandomZpos, 0, 9);
            float far = ClampDistance(c.minZposRandom + widen, c);
            z = ClampDistance(rng.Range(c.baseZposRandom, far), c);
        }
        else z = p0.Z;

        // The reference height is scaled to the board's distance; a reference at distance 0 has no scale, so the
        // height is then measured at the board's own distance.
        double height = p0.Z != 0f
            ? z / p0.Z * (VisibleHeight(input.fieldOfView, p0.Z) * 0.5 - c.heightPadding)
            : VisibleHeight(input.fieldOfView, z) * 0.5 - c.heightPadding;
        // Paddings wider than the view leave no room: the board then keeps to the centre line and the lowest height.
        float maxHeight = MathF.Max((float)height, c.minHeightPosition);
        float maxWidth = MathF.Max((float)(VisibleHeight(input.fieldOfView, z) * input.aspect * 0.5 - c.widthPadding), 0f);

        float x;
        if (I.randomHorizontal_FixBoard)
        {
            float px = input.lastPosition.X;
            x = px > 0f ? rng.Range(-maxWidth, px - StepAway) : rng.Range(px + StepAway, maxWidth);
        }
        else x = p0.X;

        float y = I.randomVertical_FixBoard ? AwayInHeight(input.lastPosition.Y, c.minHeightPosition, maxHeight, rng) : p0.Y;
        return (new Vector3(x, y, z), maxWidth, maxHeight);
    }

    // The moving kinds the level allows, in their fixed order, and the rates row's bands for the random number.
    private static MoveType MotionOf(float r, ConfigPercentageObstacleRecord? P, ConfigInitialObstacleRecord I, GameRandom rng)
    {
        Span<MoveType> candidates = stackalloc MoveType[4];
        int count = 0;
        if (I.moveHorizontal_MoveBoard) candidates[count++] = MoveType.moveX;
        if (I.moveVertical_MoveBoard) candidates[count++] = MoveType.moveY;
        if (I.moveBothHorizontalAndVertical_MoveBoard) candidates[count++] = MoveType.moveX_Y;
        if (I.moveCircle_MoveBoard) candidates[count++] = MoveType.circle;
        float F = P?.randomRateFixedObstacle ?? 100f, M = P?.randomRateMovingObstacle ?? 0f;
        float R = P?.randomRateRotatingObstacle ?? 0f, C = P?.randomRateCombinedObstacle ?? 0f;
        return ChooseMotion(r, F, M, R, C, candidates[..count], rng);
    }

    /// <summary>
    /// Where a slide from <paramref name="start"/> heads (its tween's target) and ends (as a continue takes it up):
    /// sideways at least W along toward the other side, in height away from the last one, or both.
    /// </summary>
    public static (Vector3 target, Vector3 end) Slide(MoveType slide, Vector3 start, float maxWidth, float maxHeight, float minHeight, GameRandom rng)
    {
        switch (slide)
        {
            case MoveType.moveX:
            {
                var end = start with { X = SidewaysEnd(start.X, maxWidth, rng) };
                return (end, end);
            }
            case MoveType.moveY:
            {
                // The tween heads for the drawn height; the end a continue takes up is kept within the room.
                float endY = AwayInHeight(start.Y, minHeight, maxHeight, rng);
                return (start with { Y = endY }, start with { Y = SafeClamp(endY, minHeight, maxHeight) });
            }
            case MoveType.moveX_Y:
            {
                float endX = SidewaysEnd(start.X, maxWidth, rng);
                float endY = AwayInHeight(start.Y, minHeight, maxHeight, rng);
                var end = new Vector3(endX, endY, start.Z);
                return (end, end);
            }
            default: return (start, start);
        }
    }

    /// <summary>The tilt's x angle, the face raised 30 to 59 degrees, or none for a board standing high.</summary>
    public static int? Tilt(float y, float maxHeight, GameRandom rng)
    {
        if (y > maxHeight * 2f / 3f) return null;
        return rng.Range(0, 30) - 60;
    }

    /// <summary>The visible height at a distance along the line of view, for a vertical field of view in degrees.</summary>
    public static double VisibleHeight(float fieldOfView, float z) =>
        2.0 * PortableMath.Tan(fieldOfView * 0.5 * Math.PI / 180.0) * Math.Abs(z);

    /// <summary>
    /// A speed-up applies from its start level on every multiple of its step while the accumulated fraction is within
    /// the limit (tested before the addition, in 32-bit floats). A step of 0 counts as due at level 0 only, with n = 0.
    /// </summary>
    public static bool SpeedUpDue(int level, int startLevel, int step, float accumulated, float maxPercent, out int n)
    {
        n = 0;
        bool multiple = step == 0 ? level == 0 : level % step == 0;
        if (level < startLevel || !multiple || !(accumulated <= maxPercent * 0.01f)) return false;
        n = step == 0 ? 0 : level / step;
        return true;
    }

    /// <summary>
    /// The motion kind for the random number r and the four rates (percentages): the fixed rate takes the top of the
    /// range, the moving rate the band below, then rotating, then combined; every threshold subtracts F and M.
    /// A moving choice with no candidate allowed keeps the board still.
    /// </summary>
    public static MoveType ChooseMotion(float r, float F, float M, float R, float C, ReadOnlySpan<MoveType> candidates, GameRandom rng)
    {
        if (F > 0f && r > 1f - F * 0.01f) return MoveType.none;
        if (M > 0f && r > 1f - F * 0.01f - M * 0.01f)
            return candidates.Length == 0 ? MoveType.none : candidates[rng.Range(0, candidates.Length)];
        if (R > 0f && r > 1f - F * 0.01f - M * 0.01f - R * 0.01f) return MoveType.rotate360;
        if (C > 0f) return MoveType.rotate360AndMove;
        return MoveType.none;
    }

    /// <summary>A new height at least three units away from the last one, toward the side that has room.</summary>
    public static float AwayInHeight(float from, float minH, float maxH, GameRandom rng)
    {
        int d = from + StepAway > maxH ? -1 : from - StepAway < minH ? 1 : (rng.Range(-1, 1) == 0 ? 1 : -1);
        float c = SafeClamp(from + StepAway * d, minH, maxH);
        return d == -1 ? rng.Range(minH, c) : rng.Range(c, maxH);
    }

    /// <summary>An end x at least W along, heading for the other side, within [-W, W].</summary>
    public static float SidewaysEnd(float x, float W, GameRandom rng)
    {
        float end = x > 0f ? rng.Range(-W, x - W) : rng.Range(x + W, W);
        return SafeClamp(end, -W, W);
    }

    /// <summary>A distance kept within the table's limits; limits that cross give the farthest distance.</summary>
    private static float ClampDistance(float z, ConfigObstacleRecord c) => MathF.Min(MathF.Max(z, c.minHeightPosition), c.maxZposRandom);

    /// <summary>Clamps into [lo, hi]; bounds that cross (a padding wider than the view) give the lower bound.</summary>
    public static float SafeClamp(float v, float lo, float hi) => hi < lo ? lo : Math.Clamp(v, lo, hi);
}
