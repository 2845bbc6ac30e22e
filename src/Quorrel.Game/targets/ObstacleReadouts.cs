namespace Quorrel.Game.Targets;

/// <summary>
/// What the board last decided, for the tuning panel and the in-game screen to show: the level, the random number
/// of the motion choice, the durations, the visible area and the distance, and the last tilt.
/// </summary>
public sealed class ObstacleReadouts
{
    public int currentRow;
    public float randomTypeRate;
    public float movingDuration;
    public float circleMovementDuration;
    public float rotateDuration;
    public float maxWidth;
    public float maxHeight;
    public float currentPosZ;
    public float randomRotateX;
}
