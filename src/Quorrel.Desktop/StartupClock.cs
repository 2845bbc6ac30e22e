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
    private long _steadyFrame = -1;

    /// <summary>Frames after the first throwable knife before the game counts as steady (the loading screen's fade, the hint's first showing).</summary>
    public const int SettleFrames = 60;

    public double Since => (DateTime.UtcNow - _processStart).TotalSeconds;

    /// <summary>Called after each frame is drawn.</summary>
    public void AfterFrame(Scene scene)
    {
        if (scene.time.frameCount == _steadyFrame) StartupTrace.SteadyFrom(_steadyFrame);
        if (!_drawn)
        {
            _drawn = true;
            Log.Info($"[Startup] first frame drawn {Since:F3} s after the process started");
            StartupTrace.Mark("first frame drawn");
        }
        if (!_throwable && scene.GetService<GameManager>()?.KnifeThrowBehavior is IFlyingKnife { canControl: true })
        {
            _throwable = true;
            Log.Info($"[Startup] first knife ready to throw {Since:F3} s after the process started (frame {scene.time.frameCount}, game time {scene.time.time:F3} s)");
            StartupTrace.Mark($"first knife ready to throw (frame {scene.time.frameCount})");
            StartupTrace.PlayFrom(scene.time.frameCount);
            _steadyFrame = scene.time.frameCount + SettleFrames;
        }
    }
}
