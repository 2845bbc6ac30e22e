
using Quorrel.Engine;

namespace Quorrel.Game.Art;

/// <summary>The game's sounds by name and length; the desktop synthesises each one at start-up from its name.</summary>
public static class SoundClips
{
    public static readonly AudioClip Throw = new("sfxThrow", 0.22f);
    /// <summary>A knife in wood, the oak and pine boards' sound and the one for any board without its own.</summary>
    public static readonly AudioClip Obstacle = new("sfxObstacle", 0.2f);
    public static readonly AudioClip ObstacleStraw = new("sfxObstacleStraw", 0.2f);
    public static readonly AudioClip ObstacleStone = new("sfxObstacleStone", 0.2f);
    public static readonly AudioClip ObstacleIce = new("sfxObstacleIce", 0.2f);
    public static readonly AudioClip ObstacleBasalt = new("sfxObstacleBasalt", 0.2f);
    /// <summary>A knife that falls past the board.</summary>
    public static readonly AudioClip Miss = new("sfxMiss", 0.26f);
    public static readonly AudioClip Bug = new("sfxbug", 0.2f);
    public static readonly AudioClip ButtonClick = new("sfxButtonClick", 0.06f);
    public static readonly AudioClip Win = new("sfxWin", 1.3f);
    public static readonly AudioClip Lose = new("sfxLose", 1.5f);
    /// <summary>Eight bars at 112 beats a minute, looped.</summary>
    public static readonly AudioClip Music = new("musicBg", 8 * 4 * 60f / 112f);

    public static readonly AudioClip[] all =
        [Throw, Obstacle, ObstacleStraw, ObstacleStone, ObstacleIce, ObstacleBasalt, Miss, Bug, ButtonClick, Win, Lose, Music];

    /// <summary>Each board's own hit sound, by board template; the rest sound like wood.</summary>
    public static readonly (string board, AudioClip clip)[] ObstacleByBoard =
    [
        ("Board_Target", ObstacleStraw), ("Board_Stone", ObstacleStone), ("Board_Ice", ObstacleIce), ("Board_Lava", ObstacleBasalt),
    ];

    /// <summary>Effects sit well above the tune.</summary>
    public const float MusicVolume = 0.32f;
    public const float EffectsVolume = 0.9f;
}
