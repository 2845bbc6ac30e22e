using Quorrel.Engine;

namespace Quorrel.Game.Targets;

/// <summary>
/// The scene's news of its boards, for whoever shows them (the HUD's row, the tuning panel): every board in the
/// scene announces here, so a listener need not follow boards as the pool and the shop swap them.
/// </summary>
public sealed class BoardFeed
{
    /// <summary>A board begins a level load (before anything else of it happens).</summary>
    public event Action<int>? levelLoading;
    /// <summary>A board decided its placement at a fresh level load (a continue takes up the last one without a plan).</summary>
    public event Action<BoardPlan>? planned;
    /// <summary>A board was tilted back by this x angle.</summary>
    public event Action<int>? tilted;

    /// <summary>The scene's feed, made the first time it is asked for.</summary>
    public static BoardFeed Of(Scene scene) => scene.GetOrAddService(static _ => new BoardFeed());

    public void LevelLoading(int level) => levelLoading?.Invoke(level);
    public void Planned(in BoardPlan plan) => planned?.Invoke(plan);
    public void Tilted(int angle) => tilted?.Invoke(angle);
}
