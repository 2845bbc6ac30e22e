using Quorrel.Engine;

namespace Quorrel.Game.Core;

/// <summary>What the game object needs of the knife in play.</summary>
public interface IKnife
{
    GameObject gameObject { get; }

    /// <summary>Shows or hides the knife's speed-bonus effect (on while a streak is long).</summary>
    void SetSpeedBonus(bool on);
}

/// <summary>The rest of what the play flow needs of a knife: readying it, and its flight flags.</summary>
public interface IFlyingKnife : IKnife
{
    /// <summary>Readies the knife for aiming, right after it leaves the pool.</summary>
    void Init();

    /// <summary>The knife has fallen into the dead zone.</summary>
    bool isTriggerDeadZone { get; set; }

    /// <summary>The knife may still be aimed and thrown, and is still flying.</summary>
    bool canControl { get; set; }

    /// <summary>The knife has been thrown and is in flight.</summary>
    bool canRotate { get; set; }
}

/// <summary>What the game object needs of the board in play.</summary>
public interface IObstacle
{
    GameObject gameObject { get; }
}

/// <summary>How many popups are open; while any is, touches do not reach the knife. Absent means none.</summary>
public interface IOpenPopups
{
    int openCount { get; }
}

/// <summary>The throw's sound effect, played by the sound manager when there is one.</summary>
public interface IThrowSound
{
    void PlaySFXThrow();
}
