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

/// <summary>
/// What the game object needs of the board in play: readying it, its candidate positions, the level loader,
/// the hit event, its root (what goes back to the pool), its pivot (shaken on a hit) and its streak effect.
/// </summary>
public interface IObstacle
{
    GameObject gameObject { get; }

    /// <summary>Readies the board right after it leaves the pool.</summary>
    void Init();

    /// <summary>Reference positions handed over by the game object at spawn; element 0 is the one used.</summary>
    List<Transform> listObstaclePosition { get; set; }

    /// <summary>Sets the board up for a level (-1 is the tutorial); with loadCacheData it rebuilds its last placement.</summary>
    void LoadPropertiesAtLevel(int level, bool loadCacheData);

    /// <summary>Raised when a knife sticks, with the board's acknowledgement to call once the hit is taken.</summary>
    event Action<Action>? onObstacleTrigger;

    /// <summary>The root: the pooled instance.</summary>
    Transform parent { get; }

    /// <summary>The board's direct parent, which carries its orientation and is shaken on a hit.</summary>
    Transform pivot { get; }

    /// <summary>The streak effect the game object switches on and restarts on a streak (may be absent).</summary>
    ParticleEffect? StreakSFX { get; }
}

/// <summary>How many popups are open; while any is, touches do not reach the knife. Absent means none.</summary>
public interface IOpenPopups
{
    int openCount { get; }
}

/// <summary>The pause card over the game; while it shows, touches and keys do not reach the knife. Absent means none.</summary>
public interface IPauseCard
{
    bool isShown { get; }
}

/// <summary>The throw's sound effect, played by the sound manager when there is one.</summary>
public interface IThrowSound
{
    void PlaySFXThrow();
}
