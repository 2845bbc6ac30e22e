using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop;

/// <summary>
/// The calendar of a recorded run: the time the recording started, moved on by the run's own real time, so a
/// replay sees the same dates (the review prompt's spacing, for one) on any day it is played.
/// </summary>
public sealed class RunClock(DateTime start, Scene scene) : IClock
{
    public DateTime utcNow => start.AddTicks((long)(scene.time.realtimeExact * TimeSpan.TicksPerSecond));

    public static void Register(Scene scene, DateTime start) => scene.SetService<IClock>(new RunClock(start.ToUniversalTime(), scene));
}
