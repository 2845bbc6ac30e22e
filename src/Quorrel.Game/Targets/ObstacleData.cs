using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Targets;

/// <summary>
/// The last placement of any board, kept for the whole process (never saved), so that a board spawned for a
/// continue or after a change of board in the shop takes up exactly the state of the board before it.
/// The fields hold the cache of the scene whose boards used it last (<see cref="For"/>): a scene built after
/// another (a test, a balance run) starts from a fresh cache as a new process does, and gets its own back
/// when its boards come to it again.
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

    private static Scene? owner;

    /// <summary>Makes the fields this scene's cache; a board calls it before it reads or writes them.</summary>
    public static void For(Scene scene)
    {
        if (ReferenceEquals(owner, scene)) return;
        if (owner is not null) owner.SetService(Kept.Take());
        owner = scene;
        if (scene.GetService<Kept>() is { } kept) kept.Put();
        else Clear();
    }

    /// <summary>A scene's cache while another scene's boards hold the fields.</summary>
    private sealed class Kept
    {
        private Vector3 position, slideEnd;
        private Quaternion rotation;
        private MoveType move, rotate;
        private float moveDuration, rotateDuration;
        private bool hasSlide;

        public static Kept Take() => new()
        {
            position = cachePosition, rotation = cacheRotation, slideEnd = cacheTweenMovingEndValue,
            move = cacheMoveType, rotate = cacheRotateType, moveDuration = cacheMoveDuration,
            rotateDuration = cacheRotateDuration, hasSlide = cacheHasSlide,
        };

        public void Put()
        {
            cachePosition = position;
            cacheRotation = rotation;
            cacheTweenMovingEndValue = slideEnd;
            cacheMoveType = move;
            cacheRotateType = rotate;
            cacheMoveDuration = moveDuration;
            cacheRotateDuration = rotateDuration;
            cacheHasSlide = hasSlide;
        }
    }

    /// <summary>Back to a fresh process.</summary>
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
