using System.Numerics;

namespace Quorrel.Game.Targets;

/// <summary>
/// The last placement of any board, kept for the whole process (never saved), so that a board spawned for a
/// continue or after a change of board in the shop takes up exactly the state of the board before it.
/// </summary>
public static class ObstacleData
{
    /// <summary>Root position chosen at the last level load.</summary>
    public static Vector3 cachePosition;
    /// <summary>Pivot orientation at the last level load, after any tilt.</summary>
    public static Quaternion cacheRotation = Quaternion.Identity;
    /// <summary>End point of the last slide started.</summary>
    public static Vector3 cacheTweenMovingEndValue;
    public static MoveType cacheMoveType;
    public static MoveType cacheRotateType;
    public static float cacheMoveDuration;
    public static float cacheRotateDuration;
    /// <summary>
    /// True when the last level load started a slide. A spinning board that drew no slide leaves the end point
    /// of an older board behind; its restore must not slide toward it.
    /// </summary>
    public static bool cacheHasSlide;

    /// <summary>Back to a fresh process (tests and a new game scene).</summary>
    public static void Clear()
    {
        cachePosition = Vector3.Zero;
        cacheRotation = Quaternion.Identity;
        cacheTweenMovingEndValue = Vector3.Zero;
        cacheMoveType = MoveType.none;
        cacheRotateType = MoveType.none;
        cacheMoveDuration = 0f;
        cacheRotateDuration = 0f;
        cacheHasSlide = false;
    }
}
