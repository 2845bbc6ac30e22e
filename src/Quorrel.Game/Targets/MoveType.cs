namespace Quorrel.Game.Targets;

/// <summary>How a board moves (its motion kind) or turns (its rotation kind). Stored as a 32-bit integer.</summary>
public enum MoveType
{
    /// <summary>No motion, or no rotation.</summary>
    none = 0,
    /// <summary>Slides sideways back and forth.</summary>
    moveX = 1,
    /// <summary>Slides up and down.</summary>
    moveY = 2,
    /// <summary>Slides diagonally back and forth.</summary>
    moveX_Y = 3,
    /// <summary>Circles about the axis of view.</summary>
    circle = 4,
    /// <summary>Spins end over end about the sideways axis.</summary>
    rotate360 = 5,
    /// <summary>Spins like rotate360 and may slide as well.</summary>
    rotate360AndMove = 6,
    /// <summary>Stands tilted about the sideways axis (rotation kind only).</summary>
    rotateX = 7,
}
