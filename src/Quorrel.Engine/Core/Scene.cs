namespace Quorrel.Engine;

/// <summary>
/// The world of the game: its objects, clock, input, screen, services and the frame loop.
/// One frame, in order: input snapshot; first-frame hooks; fixed steps of 0.02 s (fixed hooks, physics step,
/// trigger events) as game time allows; per-frame hooks; routines waiting for the next frame, seconds or a
/// condition; tweens in the order they were started; late hooks; drawing (by the host); end-of-frame routines; then the host shows the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _startQueue = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _frameOpen;

    public Scene(int seed = 0)
    {
        random = new GameRandom(seed);
        routines = new RoutineRunner(this);
        tweens = new TweenManager(this);
        physics = new PhysicsWorld(this);
        pools = new PoolManager(this);
        input.clock = time;
    }

    public GameTime time { get; } = new();
    public GameInput input { get; } = new();
    public GameScreen screen { get; } = new();
    public GameRandom random { get; }
    public RoutineRunner routines { get; }
    public TweenManager tweens { get; }
    public PhysicsWorld physics { get; }
    public PoolManager pools { get; }
    public IResourceLoader resources { get; set; } = new MemoryResources();
    public IPreferences prefs { get; set; } = new MemoryPreferences();
    /// <summary>The camera the game sees through (set by the scene builder).</summary>
    public Camera? mainCamera { get; set; }
    /// <summary>Background colour the host clears to before drawing.</summary>
    public Color background { get; set; } = new(0.12f, 0.14f, 0.18f);
    /// <summary>Distances along the view where fog toward <see cref="background"/> begins and is at its thickest.</summary>
    public float fogStart { get; set; } = 18f;
    public float fogEnd { get; set; } = 60f;
    internal bool inEndOfFramePhase { get; private set; }

    /// <summary>The app was paused (true) or resumed (false) by the platform.</summary>
    public event Action<bool>? onApplicationPause;
    /// <summary>The app's window gained (true) or lost (false) focus.</summary>
    public event Action<bool>? onApplicationFocus;
    /// <summary>The app is about to quit.</summary>
    public event Action? onApplicationQuit;
    /// <summary>Set when the game asked to quit; the host closes at the end of the frame.</summary>
    public bool quitRequested { get; private set; }

    public void RaiseApplicationPause(bool paused)
    {
        if (!inputShut) DeliverPause(paused);
    }

    public void RaiseApplicationFocus(bool focused)
    {
        if (!inputShut) DeliverFocus(focused);
    }

    internal void DeliverPause(bool paused)
    {
        _runTap?.Pause(time.frameCount, paused);
        onApplicationPause?.Invoke(paused);
    }

    internal void DeliverFocus(bool focused)
    {
        _runTap?.Focus(time.frameCount, focused);
        onApplicationFocus?.Invoke(focused);
    }

    private IRunTap? _runTap;

    /// <summary>A recorder or a replay of this run (see <see cref="IRunTap"/>), set before the first frame.</summary>
    public IRunTap? runTap
    {
        get => _runTap;
        set
        {
            _runTap = value;
            input.tap = value;
        }
    }

    /// <summary>
    /// While set, touches, keys, focus and pause from the host and from the game's own players are ignored:
    /// a replay is feeding the run.
    /// </summary>
    public bool inputShut
    {
        get => input.shut;
        set => input.shut = value;
    }
    public void RaiseApplicationQuit() => onApplicationQuit?.Invoke();
    public void RequestQuit() => quitRequested = true;

    public IReadOnlyList<GameObject> roots => _roots;
    public int componentCount => _components.Count;

    public GameObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(this, name);
        if (!active) go.SetActive(false);
        if (parent is not null)
        {
            go.transform._parent = parent;
            parent._children.Add(go.transform);
        }
        else
        {
            _roots.Add(go);
        }
        // A new object under an inactive parent wakes only when the parent turns on.
        if (go.activeInHierarchy) go._awakened = true;
        return go;
    }

    /// <summary>A service the host or the game registers once (platform adapters and the like).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The registered service, or one made by <paramref name="make"/> and registered the first time it is asked for.</summary>
    public T GetOrAddService<T>(Func<Scene, T> make) where T : class
    {
        if (GetService<T>() is { } s) return s;
        s = make(this);
        SetService(s);
        return s;
    }

    /// <summary>The registered service, or null; a component registered as one counts as gone once destroyed.</summary>
    public T? GetService<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) && (s is not Component c || Component.IsAlive(c)) ? (T)s : null;

    /// <summary>Takes a service away, if it is still the one registered (a component going away takes itself).</summary>
    public void RemoveService<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service)) _services.Remove(typeof(T));
    }

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered");

    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (go.name == name && !go.destroyed) return go;
        foreach (var c in go.transform._children)
        {
            var f = FindIn(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The first live component of a type anywhere in the scene, active or not.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && Component.IsAlive(c)) return t;
        return null;
    }

    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && Component.IsAlive(c)) into.Add(t);
    }

    internal void Register(Component c) => _components.Add(c);
    internal void QueueStart(Component c) => _startQueue.Add(c);
    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);
    internal void StopRoutinesOf(GameObject go) => routines.StopOwnedBy(go);

    /// <summary>Destroys every object: the scene's singletons and pools are gone afterwards.</summary>
    public void DestroyAll()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) _roots[i].Destroy();
    }

    /// <summary>Runs a whole frame without drawing: what the headless host does.</summary>
    public void Step(double realDelta)
    {
        BeginFrame(realDelta);
        EndFrame();
    }

    /// <summary>Everything of a frame up to drawing.</summary>
    public void BeginFrame(double realDelta)
    {
        if (_frameOpen) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _frameOpen = true;
        if (_runTap is not null) realDelta = _runTap.BeginFrame(time.frameCount, realDelta);
        time.BeginFrame(realDelta);
        input.Snapshot();
        RunStarts();

        while (time.FixedStepDue())
        {
            time.AdvanceFixedStep();
            int n = _components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _components[i];
                if (c._hooks.fixedUpdate && c._started && c.isActiveAndEnabled) c.RunFixedUpdate();
            }
            physics.Step(GameTime.FixedStep);
            physics.DispatchEvents();
        }

        {
            int n = _components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _components[i];
                if (c._hooks.update && c._started && c.isActiveAndEnabled) c.RunUpdate();
            }
        }
        routines.RunFramePhase();
        tweens.Update();
        {
            int n = _components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _components[i];
                if (c._hooks.lateUpdate && c._started && c.isActiveAndEnabled) c.RunLateUpdate();
            }
        }
    }

    /// <summary>After drawing and before the frame is shown: the end-of-frame routines, then housekeeping.</summary>
    public void EndFrame()
    {
        if (!_frameOpen) throw new InvalidOperationException("EndFrame called without BeginFrame");
        inEndOfFramePhase = true;
        routines.RunEndOfFramePhase();
        inEndOfFramePhase = false;
        _frameOpen = false;
        // Destroyed components leave the lists only here, so no list changes under an iteration.
        bool any = false;
        foreach (var c in _components) if (c.destroyed) { any = true; break; }
        if (any) _components.RemoveAll(static c => c.destroyed);
    }

    // First-frame hooks of everything enabled since the last frame, in the order they were enabled.
    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (!c._started && c.isActiveAndEnabled) c.RunStart();
        }
        // Components that were turned off before their first frame stay unstarted until enabled again.
        _startQueue.Clear();
    }
}
