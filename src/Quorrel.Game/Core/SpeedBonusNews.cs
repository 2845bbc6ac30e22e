using Quorrel.Engine;

namespace Quorrel.Game.Core;

/// <summary>
/// How long this level's speed bonus lasts, as the board that placed it decided. Every board of the scene tells
/// it here, so the game object need not follow boards as the pool and the shop swap them.
/// </summary>
public sealed class SpeedBonusNews
{
    /// <summary>A board's fresh level load set the window to this many seconds (a continue sets none).</summary>
    public event Action<int>? decided;

    /// <summary>The scene's news of the window, made the first time it is asked for.</summary>
    public static SpeedBonusNews Of(Scene scene) => scene.GetOrAddService(static _ => new SpeedBonusNews());

    public void Decide(int seconds) => decided?.Invoke(seconds);
}
