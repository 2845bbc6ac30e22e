using Quorrel.Engine;

namespace Quorrel.Game.Core;

/// <summary>What the game object needs of the knife in play.</summary>
public interface IKnife
{
    GameObject gameObject { get; }

    /// <summary>Shows or hides the knife's speed-bonus effect (on while a streak is long).</summary>
    void SetSpeedBonus(bool on);
}

/// <summary>What the game object needs of the board in play.</summary>
public interface IObstacle
{
    GameObject gameObject { get; }
}
