using System.Numerics;

namespace Quorrel.Game.Targets;

/// <summary>
/// What the board decided at a level load: where it stands, how it moves and turns, how long its motions take and
/// how long the speed bonus lasts. Made by <see cref="BoardPlanner"/>, carried out by <see cref="Obstacle"/>, shown
/// by the tuning panel.
/// </summary>
/// <param name="level">The level loaded (-1 for the tutorial).</param>
/// <param name="still">True for the tutorial board and a board without tables: it stands at the reference position and draws nothing.</param>
/// <param name="position">The root's position.</param>
/// <param name="motion">How the board moves.</param>
/// <param name="turn">How the board turns (a tilt, a spin, or none).</param>
/// <param name="tiltX">The tilt's x angle in degrees, when one was drawn (a high board is never tilted).</param>
/// <param name="slide">The slide started: moveX, moveY, moveX_Y, or none.</param>
/// <param name="slideTarget">Where the slide's tween heads (only its own axes count).</param>
/// <param name="slideEnd">The slide's end point as a continue takes it up.</param>
/// <param name="moveDuration">Seconds of one slide, after the speed-ups.</param>
/// <param name="rotateDuration">Seconds of one spin, after the speed-ups.</param>
/// <param name="circleDuration">Seconds of one circle.</param>
/// <param name="moveSpeedUp">The slide's speed-up fraction accumulated so far.</param>
/// <param name="rotateSpeedUp">The spin's speed-up fraction accumulated so far.</param>
/// <param name="maxWidth">Half the room the board has sideways at its distance.</param>
/// <param name="maxHeight">The highest the board may stand at its distance.</param>
/// <param name="typeRate">The random number that chose the motion, when one was drawn.</param>
/// <param name="speedBonusSeconds">The speed bonus's window in whole seconds, when the tables set one.</param>
public readonly record struct BoardPlan(
    int level,
    bool still,
    Vector3 position,
    MoveType motion,
    MoveType turn,
    int? tiltX,
    MoveType slide,
    Vector3 slideTarget,
    Vector3 slideEnd,
    float moveDuration,
    float rotateDuration,
    float circleDuration,
    float moveSpeedUp,
    float rotateSpeedUp,
    float maxWidth,
    float maxHeight,
    float? typeRate,
    int? speedBonusSeconds);
