namespace Quorrel.Engine;

/// <summary>Object pools by name. Templates are builders registered by name; instances are reused.</summary>
public sealed class PoolManager
{
    private readonly Scene _scene;
    private readonly Dictionary<string, ObjectPool> _pools = new();
    private readonly Dictionary<string, Func<Scene, GameObject>> _templates = new();

    internal PoolManager(Scene scene) => _scene = scene;

    /// <summary>Registers (or replaces) the builder of a template.</summary>
    public void RegisterTemplate(string templateName, Func<Scene, GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        _templates[templateName] = build;
    }

    public bool HasTemplate(string templateName) => _templates.ContainsKey(templateName);

    internal Func<Scene, GameObject>? Template(string templateName) =>
        _templates.TryGetValue(templateName, out var b) ? b : null;

    /// <summary>The pool of that name, created on first use.</summary>
    public ObjectPool this[string poolName]
    {
        get
        {
            if (!_pools.TryGetValue(poolName, out var p))
            {
                p = new ObjectPool(_scene, this, poolName);
                _pools[poolName] = p;
            }
            return p;
        }
    }

    public bool TryGet(string poolName, out ObjectPool pool) => _pools.TryGetValue(poolName, out pool!);
}

/// <summary>A named pool that hands out instances of templates and takes them back.</summary>
public sealed class ObjectPool
{
    private readonly Scene _scene;
    private readonly PoolManager _manager;
    private readonly Dictionary<string, Stack<GameObject>> _idle = new();
    private readonly Dictionary<GameObject, string> _templateOf = new();
    private GameObject? _root;

    internal ObjectPool(Scene scene, PoolManager manager, string name)
    {
        _scene = scene;
        _manager = manager;
        this.name = name;
    }

    public string name { get; }
    /// <summary>Inactive holder of the instances that are back in the pool.</summary>
    public Transform root => (_root ??= _scene.CreateObject($"Pool {name}", active: false)).transform;
    public int spawnedCount { get; private set; }

    /// <summary>Builds instances ahead of time so the first spawns do not build.</summary>
    public void Preload(string templateName, int count)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < count; i++) { var go = Spawn(templateName); if (go is not null) list.Add(go); }
        foreach (var go in list) Despawn(go);
    }

    /// <summary>
    /// An active instance of the named template at the scene root, or null when the template is unknown.
    /// </summary>
    public GameObject? Spawn(string templateName)
    {
        if (!_idle.TryGetValue(templateName, out var stack)) _idle[templateName] = stack = new Stack<GameObject>();
        GameObject? go = null;
        while (stack.Count > 0 && go is null)
        {
            var candidate = stack.Pop();
            if (!candidate.destroyed) go = candidate;
        }
        if (go is null)
        {
            var build = _manager.Template(templateName);
            if (build is null) return null;
            go = build(_scene);
            _templateOf[go] = templateName;
            go.SetActive(false);
        }
        go.transform.SetParent(null, worldPositionStays: false);
        go.SetActive(true);
        spawnedCount++;
        return go;
    }

    /// <summary>Takes an instance back: deactivated and parked under the pool's root. Unknown objects are ignored.</summary>
    public bool Despawn(GameObject go)
    {
        if (!GameObject.IsAlive(go) || !_templateOf.TryGetValue(go, out var templateName)) return false;
        if (go.transform.parent == root && !go.activeSelf) return false; // already back
        go.SetActive(false);
        go.transform.SetParent(root, worldPositionStays: false);
        _idle[templateName].Push(go);
        spawnedCount--;
        return true;
    }

    public bool IsSpawned(GameObject go) => _templateOf.ContainsKey(go) && go.activeSelf && go.transform.parent != root;
}
