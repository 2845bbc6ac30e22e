using Quorrel.Engine;

namespace Quorrel.Game.Platform;

/// <summary>The calendar clock in UTC; tests register one of their own to move the days along.</summary>
public interface IClock
{
    DateTime utcNow { get; }
}

public static class Clock
{
    /// <summary>The scene's clock, or the machine's.</summary>
    public static DateTime UtcNow(Scene scene) => scene.GetService<IClock>()?.utcNow ?? DateTime.UtcNow;
}
