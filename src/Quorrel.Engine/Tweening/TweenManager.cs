namespace Quorrel.Engine;

/// <summary>
/// Runs the scene's tweens once per frame, in the order they were started, so a later tween on the same
/// property wins. Tweens started during the pass (from a callback) wait for the next frame.
/// Pooled tweens that have ended go back to their kind's free list at the end of the pass, never sooner,
/// so a tween ended in a frame is still itself (killed or complete) until the manager's next pass.
/// </summary>
public sealed class TweenManager
{
    private readonly Scene _scene;
    private readonly List<Tween> _running = new();
    private readonly Dictionary<Type, Stack<Tween>> _free = new();

    internal TweenManager(Scene scene)
    {
        _scene = scene;
        // Shakes draw from their own source so they never shift the game's own random sequence.
        random = new GameRandom(unchecked(scene.random.seed * 31 + 7));
    }

    public int count => _running.Count;
    internal GameRandom random { get; }

    internal double Clock(bool realTime) => realTime ? _scene.time.realtimeExact : _scene.time.timeExact;

    public T Add<T>(T tween) where T : Tween
    {
        if (tween._manager is not null) throw new InvalidOperationException("a tween runs in one manager only");
        tween.Attach(this);
        _running.Add(tween);
        return tween;
    }

    /// <summary>Kills every live tween on the target (never calling back); returns how many.</summary>
    public int Kill(object target)
    {
        int n = 0;
        foreach (var t in _running)
        {
            if (t.isActive && ReferenceEquals(t.target, target))
            {
                t.Kill();
                n++;
            }
        }
        return n;
    }

    public int KillAll()
    {
        int n = 0;
        foreach (var t in _running) if (t.isActive) { t.Kill(); n++; }
        return n;
    }

    /// <summary>Whether a live tween runs on the target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _running) if (t.isActive && ReferenceEquals(t.target, target)) return true;
        return false;
    }

    internal void Update()
    {
        int n = _running.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++) _running[i].Tick();
        for (int i = 0; i < n; i++)
        {
            if (!_running[i].Advance()) anyDone = true;
        }
        if (anyDone || HasDead()) Compact();
    }

    /// <summary>A pooled tween of the kind that has ended, ready to be armed again; null when there is none.</summary>
    internal T? TakeFree<T>() where T : Tween =>
        _free.TryGetValue(typeof(T), out var free) && free.Count > 0 ? (T)free.Pop() : null;

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.isActive)
            {
                _running[kept++] = t;
                continue;
            }
            if (!t._pooled) continue;
            t.Recycle();
            var type = t.GetType();
            if (!_free.TryGetValue(type, out var free)) _free[type] = free = new Stack<Tween>();
            free.Push(t);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private bool HasDead()
    {
        foreach (var t in _running) if (!t.isActive) return true;
        return false;
    }
}
