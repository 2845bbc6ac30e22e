using Quorrel.Game.Platform;

namespace Quorrel.Game.Scenes;

/// <summary>The game's sounds by name and length; the desktop synthesises each one at start-up from its name.</summary>
public static class SoundClips
{
    public static readonly AudioClip Throw = new("sfxThrow", 0.22f);
    public static readonly AudioClip Obstacle = new("sfxObstacle", 0.16f);
    public static readonly AudioClip Bug = new("sfxbug", 0.2f);
    public static readonly AudioClip ButtonClick = new("sfxButtonClick", 0.06f);
    public static readonly AudioClip Win = new("sfxWin", 0.9f);
    public static readonly AudioClip Lose = new("sfxLose", 0.9f);
    /// <summary>Eight bars at 112 beats a minute, looped.</summary>
    public static readonly AudioClip Music = new("musicBg", 8 * 4 * 60f / 112f);

    public static readonly AudioClip[] all = [Throw, Obstacle, Bug, ButtonClick, Win, Lose, Music];

    /// <summary>Effects sit well above the tune.</summary>
    public const float MusicVolume = 0.32f;
    public const float EffectsVolume = 0.9f;
}
