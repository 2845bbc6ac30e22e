using System.Collections;

namespace Quorrel.Engine;

/// <summary>
/// Handle of a running timed routine. Yielding a handle from another routine waits until it ends.
/// A <see cref="ReusableRoutine"/> body keeps one handle for all its runs, so stopping a kept handle stops
/// that body's current run, never another routine's.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, EndOfFrame, GameTime, RealTime, Until, While, Other }

    // The body being stepped, and below it (only once a body yields a nested iterator) the ones it waits on.
    internal IEnumerator? _top;
    internal Stack<IEnumerator>? _below;
    // Where the runner lists this run; an older entry of a handle started again is skipped and dropped.
    internal int _listIndex = -1;
    internal WaitKind _wait;
    internal double _resumeAt;
    internal long _readyFrame;
    internal Func<bool>? _condition;
    internal Routine? _awaited;
    internal RoutineRunner? _runner;

    internal Routine(Component owner) => this.owner = owner;

    public Component owner { get; internal set; }
    public bool isRunning { get; internal set; } = true;

    /// <summary>Stops the routine where it waits; it never resumes. Safe to call more than once.</summary>
    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        _top = null;
        _below?.Clear();
        _condition = null;
        _awaited = null;
    }
}

/// <summary>Runs the timed routines of a scene at their points in the frame.</summary>
public sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _active = new();
    private int _iterating;

    private const double WaitSlack = 1e-6;

    internal RoutineRunner(Scene scene) => _scene = scene;

    public int count => _active.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on inactive '{owner.gameObject.name}'");
        Routine r;
        if (body is ReusableRoutine reusable)
        {
            // One handle per body: a run still going is stopped, and the handle is listed afresh at the end.
            r = reusable._handle ??= new Routine(owner) { _runner = this };
            r.Stop();
            r.owner = owner;
            r._wait = Routine.WaitKind.None;
            r._awaited = null;
            r.isRunning = true;
        }
        else
        {
            r = new Routine(owner) { _runner = this };
        }
        r._top = body;
        r._listIndex = _active.Count;
        _active.Add(r);
        Advance(r);
        return r;
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in _active) if (r.owner == owner) r.Stop();
    }

    internal void StopOwnedBy(GameObject go)
    {
        foreach (var r in _active) if (r.owner.gameObject == go) r.Stop();
    }

    /// <summary>Resumes routines waiting for the next frame, seconds or a condition.</summary>
    internal void RunFramePhase() => RunPhase(endOfFrame: false);

    internal void RunEndOfFramePhase()
    {
        RunPhase(endOfFrame: true);
        Compact();
    }

    private void RunPhase(bool endOfFrame)
    {
        long frame = _scene.time.frameCount;
        _iterating++;
        // Routines started during this pass wait for their own turn: their ready frame is checked below.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (!r.isRunning || r._listIndex != i) continue;
            if (r._readyFrame > frame) continue;
            bool resume;
            switch (r._wait)
            {
                case Routine.WaitKind.EndOfFrame: resume = endOfFrame; break;
                case Routine.WaitKind.NextFrame: resume = !endOfFrame; break;
                // Waits are given in float seconds (0.8f is a hair above 0.8): a microsecond of slack keeps them on their frame.
                case Routine.WaitKind.GameTime: resume = !endOfFrame && _scene.time.timeExact + WaitSlack >= r._resumeAt; break;
                case Routine.WaitKind.RealTime: resume = !endOfFrame && _scene.time.realtimeExact + WaitSlack >= r._resumeAt; break;
                case Routine.WaitKind.Until: resume = !endOfFrame && r._condition!(); break;
                case Routine.WaitKind.While: resume = !endOfFrame && !r._condition!(); break;
                case Routine.WaitKind.Other: resume = !endOfFrame && (r._awaited is null || !r._awaited.isRunning); break;
                default: resume = false; break;
            }
            if (resume && r.isRunning) Advance(r);
        }
        _iterating--;
    }

    private void Compact()
    {
        if (_iterating > 0) return;
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.isRunning || r._listIndex != i) continue;
            r._listIndex = kept;
            _active[kept++] = r;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    // Runs the routine until it waits again, unwinding nested iterators.
    private void Advance(Routine r)
    {
        long frame = _scene.time.frameCount;
        while (r.isRunning && r._top is { } top)
        {
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine on '{r.owner.gameObject.name}' ({r.owner.GetType().Name}) failed: {e}");
                r.Stop();
                return;
            }
            if (!r.isRunning) return; // stopped from inside
            if (!more)
            {
                r._top = r._below is { Count: > 0 } below ? below.Pop() : null;
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                case WaitForNextFrame:
                    r._wait = Routine.WaitKind.NextFrame;
                    r._readyFrame = frame + 1;
                    return;
                case WaitForEndOfFrame:
                    r._wait = Routine.WaitKind.EndOfFrame;
                    // Asked during the end-of-frame pass itself: the next frame's end.
                    r._readyFrame = _scene.inEndOfFramePhase ? frame + 1 : frame;
                    return;
                case WaitForSeconds s:
                    r._wait = Routine.WaitKind.GameTime;
                    r._resumeAt = _scene.time.timeExact + s.seconds;
                    r._readyFrame = frame + 1;
                    return;
                case WaitForSecondsRealtime s:
                    r._wait = Routine.WaitKind.RealTime;
                    r._resumeAt = _scene.time.realtimeExact + s.seconds;
                    r._readyFrame = frame + 1;
                    return;
                case WaitUntil u:
                    r._wait = Routine.WaitKind.Until;
                    r._condition = u.condition;
                    r._readyFrame = frame + 1;
                    return;
                case WaitWhile w:
                    r._wait = Routine.WaitKind.While;
                    r._condition = w.condition;
                    r._readyFrame = frame + 1;
                    return;
                case Routine other:
                    if (!other.isRunning) continue;
                    r._wait = Routine.WaitKind.Other;
                    r._awaited = other;
                    r._readyFrame = frame + 1;
                    return;
                case IEnumerator nested:
                    (r._below ??= new Stack<IEnumerator>()).Push(top);
                    r._top = nested;
                    continue;
                default:
                    // Anything else counts as a frame's pause.
                    r._wait = Routine.WaitKind.NextFrame;
                    r._readyFrame = frame + 1;
                    return;
            }
        }
        r.isRunning = false;
    }
}

/// <summary>
/// A routine body written as a class that is armed again for every run instead of a new iterator per start:
/// for routines that run on every hit. Starting it again while it runs stops the run in progress first, and all
/// its runs share one <see cref="Routine"/> handle. Yield the same wait instructions an iterator would.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    internal Routine? _handle;

    /// <summary>The handle of its runs (null before its first start).</summary>
    public Routine? handle => _handle;
    public object? Current { get; protected set; }
    public abstract bool MoveNext();
    public void Reset() => throw new NotSupportedException("arm the routine again instead");
}
