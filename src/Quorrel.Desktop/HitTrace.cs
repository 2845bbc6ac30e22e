using System.Diagnostics;
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Desktop;

/// <summary>
/// With QUORREL_HIT_TRACE=FILE in the environment, writes a line for every frame in which a knife stuck in the
/// board, as that frame is handed over to be shown: "hit FRAME TIMESTAMP", the timestamp on the machine's
/// monotonic clock in nanoseconds (the clock a sound recording beside the game can be laid against).
/// </summary>
public sealed class HitTrace : IDisposable
{
    private readonly StreamWriter _out;
    private bool _wasUp;

    private HitTrace(string path) => _out = new StreamWriter(path) { AutoFlush = false };

    public static HitTrace? FromEnvironment() =>
        Environment.GetEnvironmentVariable("QUORREL_HIT_TRACE") is { Length: > 0 } path ? new HitTrace(path) : null;

    /// <summary>Called after the frame's end and just before it is shown.</summary>
    public void BeforeShown(Scene scene)
    {
        bool up = scene.GetService<GameManager>()?.isUpLevel == true;
        if (up && !_wasUp)
        {
            long ns = (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hit {scene.time.frameCount} {ns}"));
        }
        _wasUp = up;
    }

    public void Dispose() => _out.Dispose();
}
