using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Desktop;

/// <summary>
/// Logs, once each, how long after the process started the first frame was drawn and the first knife could be
/// thrown: the two moments a player waits for at start-up.
/// </summary>
public sealed class StartupClock
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private bool _drawn, _throwable;

    public double Since => (DateTime.UtcNow - _processStart).TotalSeconds;

    /// <summary>Called after each frame is drawn.</summary>
    public void AfterFrame(Scene scene)
    {
        if (!_drawn)
        {
            _drawn = true;
            Log.Info($"[Startup] first frame drawn {Since:F3} s after the process started");
            StartupTrace.Mark("first frame drawn");
        }
        if (!_throwable && GameManager.Instance?.KnifeThrowBehavior is IFlyingKnife { canControl: true })
        {
            _throwable = true;
            Log.Info($"[Startup] first knife ready to throw {Since:F3} s after the process started (frame {scene.time.frameCount}, game time {scene.time.time:F3} s)");
            StartupTrace.Mark($"first knife ready to throw (frame {scene.time.frameCount})");
        }
    }
}
