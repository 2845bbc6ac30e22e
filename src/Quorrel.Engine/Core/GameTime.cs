namespace Quorrel.Engine;

/// <summary>
/// The clock of a scene. Game time advances by the host's frame time (scaled), fixed steps catch up with it
/// in exact 0.02 s increments, and real time runs on regardless of pauses.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;

    private double _time;
    private double _realTime;
    private long _fixedSteps;

    /// <summary>Seconds of game time since the scene started.</summary>
    public float time => (float)_time;
    public double timeExact => _time;
    /// <summary>Game seconds the current frame advanced.</summary>
    public float deltaTime { get; private set; }
    /// <summary>Real seconds since the scene started, unaffected by the time scale.</summary>
    public float realtimeSinceStartup => (float)_realTime;
    public double realtimeExact => _realTime;
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime => FixedStep;
    /// <summary>Game time of the fixed step being run, or of the last one.</summary>
    public float fixedTime => (float)(_fixedSteps * (double)FixedStep);
    public long fixedStepCount => _fixedSteps;
    public long frameCount { get; private set; }
    /// <summary>1 plays normally, 0 freezes game time (real time keeps going).</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>The frame rate the host aims at.</summary>
    public int targetFrameRate { get; set; } = 60;
    /// <summary>Longest game-time step a single frame may take, so a stall cannot run away with the fixed steps.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;

    internal void BeginFrame(double realDelta)
    {
        frameCount++;
        double real = Math.Max(0, realDelta);
        _realTime += real;
        unscaledDeltaTime = (float)real;
        double game = Math.Min(real, maximumDeltaTime) * timeScale;
        _time += game;
        deltaTime = (float)game;
    }

    /// <summary>True while another fixed step is due; the tolerance absorbs rounding of frame times like 1/60.</summary>
    internal bool FixedStepDue() => (_fixedSteps + 1) * (double)FixedStep <= _time + 1e-9;

    internal void AdvanceFixedStep() => _fixedSteps++;
}
