/*
 * Drives the lifecycle of scene objects and their components. Scene.CreateObject builds and links
 * an object; attaching a component registers it with the scene and, on an active object, wakes and
 * enables it at once. SetActive compares the effective state before and after the change and walks
 * the subtree only if it differs, while Destroy tears the subtree down children first. Hooks may
 * call back into these methods, so state is tested again after they run. Destroyed components are
 * only flagged here, and lookups skip them.
 */
namespace Quorrel.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform with ordered children and components.
/// Destroyed objects count as absent everywhere (<see cref="IsAlive"/>).
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Set once the object has been active. PropagateActivate uses it to run the wake pass a single
    /// time, and DestroyInner skips OnDestroy while it is false.
    /// </summary>
    internal bool _awakened;

    /// <summary>
    /// Adds the object to no list: Scene.CreateObject places it under a parent or among the roots.
    /// </summary>
    internal GameObject(Scene scene, string name)
    {
        this.scene = scene;
        this.name = name;
        transform = new Transform(this);
    }

    public Scene scene { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public bool destroyed { get; internal set; }
    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Computed on each read by walking up the parents, so one switched-off ancestor makes the
    /// whole branch inactive while the flags below it stay as they were.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transform; t is not null; t = t._parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string other) => tag == other;

    /// <summary>True for a live object; false for null or destroyed.</summary>
    public static bool IsAlive(GameObject? go) => go is not null && !go.destroyed;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (e.g. one with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed '{name}'");
        // Component.gameObject stays null until Attach, so a component can be attached only once.
        if (c.gameObject is not null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to '{c.gameObject.name}'");
        c.Attach(this);
        // Listed before its hooks run, so the component's own Awake can already find it through
        // GetComponent.
        _components.Add(c);
        scene.Register(c);
        if (activeInHierarchy)
        {
            _awakened = true;
            c.RunAwake();
            // Awake may have disabled or destroyed the component or switched the object off, hence
            // the second look. RunEnable also queues Start.
            if (c.enabled && !c.destroyed && activeInHierarchy) c.RunEnable();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in order of attachment wins, and disabled components count too.
        foreach (var c in _components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>This object's component, else the first in its children (depth first), active or not.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t._parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, own components before those of children, inactive objects
    /// included.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in transform._children) child.gameObject.GetComponentsInChildren(into);
    }

    public IReadOnlyList<Component> components => _components;

    public void SetActive(bool value)
    {
        if (destroyed || value == _activeSelf) return;
        // Must be read before the flag changes. Under an inactive parent both readings are false,
        // so only the flag changes and no hook runs.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(wasActive);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now == wasActive) return;
        if (now) PropagateActivate();
        else PropagateDeactivate(isRoot: true);
    }

    // Every object in the subtree whose own flag allows it becomes active: awake first (once), then enable.
    private void PropagateActivate()
    {
        if (!_activeSelf || destroyed) return;
        if (!_awakened)
        {
            _awakened = true;
            // Loops by index because a hook may add components, which would break a foreach. One
            // added on the way has already been woken and enabled by AttachComponent, and the
            // guards in RunAwake and RunEnable make the repeat harmless.
            for (int i = 0; i < _components.Count; i++)
                if (!_components[i].destroyed) _components[i].RunAwake();
        }
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            // An earlier hook in this pass may have switched the object off again.
            if (c.enabled && !c.destroyed && activeInHierarchy) c.RunEnable();
        }
        for (int i = 0; i < transform._children.Count; i++)
            transform._children[i].gameObject.PropagateActivate();
    }

    // The object whose change started this goes through even though its own flag is already off;
    // below it, objects that were off by themselves were inactive already.
    private void PropagateDeactivate(bool isRoot = false)
    {
        if (!_activeSelf && !isRoot) return;
        scene.StopRoutinesOf(this);
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.enabled && !c.destroyed) c.RunDisable();
        }
        for (int i = 0; i < transform._children.Count; i++)
            transform._children[i].gameObject.PropagateDeactivate();
    }

    /// <summary>Destroys this object, its children and all their components at once.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        bool wasActive = activeInHierarchy;
        for (int i = transform._children.Count - 1; i >= 0; i--)
            transform._children[i].gameObject.DestroyInner(wasActive);
        // Only the top object is unlinked. Its own pass over the children finds them already
        // destroyed and returns at once.
        DestroyInner(wasActive, detach: true);
    }

    private void DestroyInner(bool parentWasActive, bool detach = false)
    {
        if (destroyed) return;
        // Carries activity down without walking up the parents: an active parent and an own flag
        // that is off give false, so OnDisable is not run a second time.
        bool wasActive = parentWasActive && _activeSelf;
        for (int i = transform._children.Count - 1; i >= 0; i--)
            transform._children[i].gameObject.DestroyInner(wasActive);
        scene.StopRoutinesOf(this);
        foreach (var c in _components)
        {
            if (wasActive && c.enabled && !c.destroyed) c.RunDisable();
        }
        // A separate loop, so OnDisable has run on all the components before the first OnDestroy.
        // A component is flagged only after its own OnDestroy and still counts as alive inside it.
        foreach (var c in _components)
        {
            if (c.destroyed) continue;
            if (_awakened) c.RunDestroy();
            c.destroyed = true;
        }
        destroyed = true;
        if (detach)
        {
            if (transform._parent is not null) transform._parent._children.Remove(transform);
            else scene.RemoveRoot(this);
            transform._parent = null;
        }
    }

    public override string ToString() => destroyed ? $"{name} (destroyed)" : name;
}
