namespace Quorrel.Engine;

/// <summary>Listeners set up by the scene and called in the order added (a button's click, an effect's done event).</summary>
public sealed class ListenerList
{
    private readonly List<Action> _listeners = new();

    public int count => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Indexed, so a listener that adds another does not break the pass; the new one waits for the next call.
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++) _listeners[i]();
    }
}

/// <summary>Listeners that take one argument (a toggle's new state, a scroll view's new page).</summary>
public sealed class ListenerList<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int count => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++) _listeners[i](value);
    }
}
