namespace Quorrel.Engine;

/// <summary>
/// Reads and writes the property a tween drives: through static accessors on an object, which a pooled tween
/// reuses without allocating, or through closures a caller hands in.
/// </summary>
internal struct TweenProperty<T>
{
    private object? _on;
    private Func<object, T>? _staticGet;
    private Action<object, T>? _staticSet;
    private Func<T>? _get;
    private Action<T>? _set;

    public static TweenProperty<T> Of(object on, Func<object, T> get, Action<object, T> set) =>
        new() { _on = on, _staticGet = get, _staticSet = set };

    public static TweenProperty<T> Of(Func<T> get, Action<T> set) => new() { _get = get, _set = set };

    public readonly T Get() => _staticGet is not null ? _staticGet(_on!) : _get!();

    public readonly void Set(T value)
    {
        if (_staticSet is not null) _staticSet(_on!, value);
        else _set!(value);
    }
}
