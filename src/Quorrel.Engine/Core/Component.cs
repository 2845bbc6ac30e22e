using System.Collections;
using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// A behaviour attached to a scene object. Hooks, in the order a component meets them:
/// Awake when its object first becomes active, OnEnable, Start before its first update, then every frame
/// FixedUpdate (per fixed step), Update, LateUpdate; OnDisable when it or its object turns off; OnDestroy.
/// </summary>
// Every component type keeps its methods' metadata: the hooks below look for Update and its kin by name, also in
// the installed build, which is compiled ahead of time and trimmed.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ComponentHooks.Looked)]
public abstract class Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _isEnabledNow;
    internal ComponentHooks _hooks = null!;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public Scene scene => gameObject.scene;
    public bool destroyed { get; internal set; }
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    /// <summary>True for a live component on a live object; false for null or destroyed.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.destroyed && !c.gameObject.destroyed;

    /// <summary>Enabled and on an active object: the hooks run.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || destroyed) return;
            _enabled = value;
            if (!gameObject.activeInHierarchy || !_awoken) return;
            if (value) RunEnable();
            else RunDisable();
        }
    }

    // Shortcuts to the scene's services.
    public GameTime time => gameObject.scene.time;
    public GameInput input => gameObject.scene.input;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void Attach(GameObject go)
    {
        gameObject = go;
        _hooks = ComponentHooks.For(GetType());
    }

    internal void RunAwake()
    {
        if (_awoken) return;
        _awoken = true;
        Awake();
    }

    internal void RunEnable()
    {
        if (_isEnabledNow) return;
        _isEnabledNow = true;
        OnEnable();
        if (!_started) gameObject.scene.QueueStart(this);
    }

    internal void RunDisable()
    {
        if (!_isEnabledNow) return;
        _isEnabledNow = false;
        OnDisable();
    }

    internal void RunStart()
    {
        if (_started) return;
        _started = true;
        Start();
    }

    internal void RunDestroy() => OnDestroy();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunCollisionEnter(Collider other, Vector3 normal) => OnCollisionEnter(other, normal);

    /// <summary>Starts a timed routine owned by this component's object; it runs until its first wait now.</summary>
    public Routine StartCoroutine(IEnumerator routine) => gameObject.scene.routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => gameObject.scene.routines.StopOwnedBy(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called after the physics step for each collider that started to overlap a trigger collider of this object.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called after the physics step when a solid collider of this object starts touching another.</summary>
    protected virtual void OnCollisionEnter(Collider other, Vector3 normal) { }

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}

/// <summary>Which frame hooks a component type overrides, so the loop skips the empty ones.</summary>
internal sealed class ComponentHooks
{
    private static readonly Dictionary<Type, ComponentHooks> Cache = new();

    public bool update, fixedUpdate, lateUpdate;

    internal const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes Looked =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static ComponentHooks For([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Looked)] Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new ComponentHooks
            {
                update = Overrides(t, "Update"),
                fixedUpdate = Overrides(t, "FixedUpdate"),
                lateUpdate = Overrides(t, "LateUpdate"),
            };
            Cache[t] = h;
            return h;
        }
    }

    private static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Looked)] Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
