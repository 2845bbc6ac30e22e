namespace Quorrel.Engine;

public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Back and forth: there, back, there ...</summary>
    Yoyo,
}

/// <summary>
/// Handle of a running tween. Options (delay, ease, loops, clock, callback) are set in the frame it starts,
/// before the tween manager first runs it. Killing stops it where it is and never calls back.
/// The factories' tweens come from the manager's pool and go back to it once they have ended (completed or
/// killed), to be reused by a later start: keep a <see cref="TweenHandle"/> (<see cref="handle"/>), not the tween,
/// to act on one after the frame it was started in.
/// The factories (<see cref="Move"/>, <see cref="Scale"/>, <see cref="Fade(Graphic, float, float)"/> ...) live in Tween.Kinds.cs.
/// </summary>
public abstract partial class Tween
{
    private double _lastClock;
    private double _elapsed;
    internal TweenManager? _manager;
    /// <summary>Taken from the manager's pool: goes back to it when it ends.</summary>
    internal bool _pooled;
    /// <summary>Counts the tween's lives in the pool, so a handle from an earlier life acts on nothing.</summary>
    internal int _version;

    protected Tween(object target, float duration)
    {
        this.target = target;
        this.duration = MathF.Max(0f, duration);
    }

    private protected Tween() => target = null!;

    /// <summary>The start of a pooled tween's life: everything as a new tween has it.</summary>
    private protected void Arm(object target, float duration)
    {
        this.target = target;
        this.duration = MathF.Max(0f, duration);
        _lastClock = 0;
        _elapsed = 0;
        _manager = null;
        delay = 0f;
        ease = Ease.OutQuad;
        easeCurve = null;
        loops = 1;
        loopType = LoopType.Restart;
        realTime = false;
        isPaused = false;
        isActive = true;
        isComplete = false;
        hasStarted = false;
        _onComplete = null;
        _pooled = true;
    }

    /// <summary>Lets go of what a pooled tween pointed at, once it has ended, so the pool keeps no scene object alive.</summary>
    private protected virtual void Release() { }

    internal void Recycle()
    {
        _version++;
        _onComplete = null;
        _manager = null;
        Release();
    }

    /// <summary>A handle that acts on this tween only while it lives; safe to keep across frames.</summary>
    public TweenHandle handle => new(this);

    public object target { get; private set; }
    public float duration { get; private set; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    public EaseCurve? easeCurve { get; private set; }
    /// <summary>-1 loops forever; 1 plays once.</summary>
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; } = LoopType.Restart;
    public bool realTime { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>Still in the manager: neither complete nor killed.</summary>
    public bool isActive { get; private set; } = true;
    public bool isComplete { get; private set; }
    /// <summary>The delay has passed and the start value was taken.</summary>
    public bool hasStarted { get; private set; }
    /// <summary>Seconds on the tween's clock since it was created, pauses excluded.</summary>
    public double elapsed => _elapsed;
    private Action? _onComplete;

    public Tween SetDelay(float seconds)
    {
        delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease value)
    {
        ease = value;
        easeCurve = null;
        return this;
    }

    /// <summary>A curve from normalised time to progress; null goes back to the standard ease.</summary>
    public Tween SetEase(EaseCurve? curve)
    {
        easeCurve = curve;
        return this;
    }

    /// <summary>Plays the tween <paramref name="count"/> times (-1: forever; a looping tween never completes).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>True runs on real time, ignoring pauses and slowing of the game clock.</summary>
    public Tween SetUpdate(bool useRealTime)
    {
        if (realTime == useRealTime) return this;
        realTime = useRealTime;
        if (_manager is not null) _lastClock = _manager.Clock(realTime);
        return this;
    }

    /// <summary>Called once when the tween reaches its end (never for a killed or endless tween).</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    public void Pause() => isPaused = true;
    public void Play() => isPaused = false;

    /// <summary>Stops the tween where it stands; its callback is never called.</summary>
    public void Kill()
    {
        if (!isActive) return;
        isActive = false;
        _onComplete = null;
    }

    internal void Attach(TweenManager manager)
    {
        _manager = manager;
        _lastClock = manager.Clock(realTime);
    }

    // A small tolerance so a frame that lands on the end in exact arithmetic is not pushed a frame later.
    private const double Tolerance = 1e-7;

    /// <summary>
    /// First pass of a frame: advances the tween's clock and, when its delay has just run out, takes the start value.
    /// Every tween takes its start before any tween writes this frame, so tweens started together start from the same value.
    /// </summary>
    internal void Tick()
    {
        if (!isActive) return;
        if (!TargetAlive())
        {
            Kill();
            return;
        }
        double now = _manager!.Clock(realTime);
        double delta = now - _lastClock;
        _lastClock = now;
        if (!isPaused && delta > 0) _elapsed += delta;
        if (!hasStarted && !isPaused && _elapsed - delay >= -Tolerance)
        {
            hasStarted = true;
            OnStart();
        }
    }

    /// <summary>Second pass: writes the target; false once the tween is done.</summary>
    internal bool Advance()
    {
        if (!isActive) return false;
        if (!hasStarted || isPaused) return true;
        double active = _elapsed - delay;

        bool finished = false;
        float progress;
        if (duration <= 0f)
        {
            finished = loops >= 0;
            progress = loops >= 0 && loopType == LoopType.Yoyo && loops % 2 == 0 ? 0f : 1f;
            ApplyProgress(progress, progress >= 1f);
        }
        else
        {
            double cycles = Math.Max(0, active) / duration;
            if (loops >= 0 && cycles >= loops - Tolerance / duration)
            {
                finished = true;
                // Even yoyo counts end where they started.
                bool back = loopType == LoopType.Yoyo && loops % 2 == 0;
                ApplyProgress(back ? 0f : 1f, !back);
            }
            else
            {
                long cycle = (long)Math.Floor(cycles + Tolerance / duration);
                double frac = cycles - cycle;
                if (frac < 0) frac = 0;
                bool backward = loopType == LoopType.Yoyo && (cycle & 1) == 1;
                if (cycle > 0 && loopType == LoopType.Restart && frac < Tolerance / duration) frac = 0;
                float t = (float)(backward ? 1.0 - frac : frac);
                ApplyProgress(t, false);
            }
        }
        if (!finished) return true;
        isComplete = true;
        isActive = false;
        var cb = _onComplete;
        _onComplete = null;
        if (cb is null) return false;
        // A failing callback is logged like a failing routine; the other tweens of the frame still run.
        try
        {
            cb();
        }
        catch (Exception e)
        {
            Log.Error($"tween callback on {target} failed: {e}");
        }
        return false;
    }

    private void ApplyProgress(float t, bool atEnd)
    {
        if (atEnd)
        {
            Finish();
            return;
        }
        float eased = easeCurve is not null ? easeCurve.Evaluate(t) : Easing.Evaluate(ease, t);
        Apply(t, eased);
    }

    private bool TargetAlive() => target switch
    {
        Transform tr => !tr.gameObject.destroyed,
        Component c => Component.IsAlive(c),
        GameObject go => !go.destroyed,
        _ => true,
    };

    /// <summary>Takes the start value: when the delay has passed, so the tween starts from where the target is then.</summary>
    protected abstract void OnStart();

    /// <summary>Writes the target at normalised time t with eased progress p.</summary>
    protected abstract void Apply(float t, float p);

    /// <summary>Writes the exact end value (the ease's value at 1 for a curve that does not end at 1).</summary>
    protected virtual void Finish()
    {
        float p = easeCurve is not null ? easeCurve.Evaluate(1f) : 1f;
        Apply(1f, p);
    }
}
