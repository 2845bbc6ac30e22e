using System.Numerics;

namespace Quorrel.Engine;

/// <summary>A float property tweened from its value at start to a target value.</summary>
public sealed class FloatTween : Tween
{
    private TweenProperty<float> _property;
    private bool _snapping;
    private float _from;

    public FloatTween(object target, Func<float> get, Action<float> set, float to, float duration) : base(target, duration)
    {
        _property = TweenProperty<float>.Of(get, set);
        this.to = to;
    }

    private FloatTween() { }

    internal static FloatTween Rent(TweenManager manager, object target, object on, Func<object, float> get, Action<object, float> set,
        float to, float duration, bool snapping = false)
    {
        var tw = manager.TakeFree<FloatTween>() ?? new FloatTween();
        tw.Arm(target, duration);
        tw._property = TweenProperty<float>.Of(on, get, set);
        tw._snapping = snapping;
        tw.to = to;
        return tw;
    }

    public float to { get; private set; }
    public float from => _from;
    protected override void OnStart() => _from = _property.Get();

    protected override void Apply(float t, float p)
    {
        float v = p == 1f ? to : _from + (to - _from) * p;
        _property.Set(_snapping ? MathF.Round(v) : v);
    }

    private protected override void Release() => _property = default;
}

/// <summary>A 2D vector property (anchored positions) tweened toward a target.</summary>
public sealed class Vector2Tween : Tween
{
    private TweenProperty<Vector2> _property;
    private bool _snapping;
    private Vector2 _from;

    public Vector2Tween(object target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration, bool snapping) : base(target, duration)
    {
        _property = TweenProperty<Vector2>.Of(get, set);
        _snapping = snapping;
        this.to = to;
    }

    private Vector2Tween() { }

    internal static Vector2Tween Rent(TweenManager manager, object target, object on, Func<object, Vector2> get, Action<object, Vector2> set,
        Vector2 to, float duration, bool snapping)
    {
        var tw = manager.TakeFree<Vector2Tween>() ?? new Vector2Tween();
        tw.Arm(target, duration);
        tw._property = TweenProperty<Vector2>.Of(on, get, set);
        tw._snapping = snapping;
        tw.to = to;
        return tw;
    }

    public Vector2 to { get; private set; }
    protected override void OnStart() => _from = _property.Get();

    protected override void Apply(float t, float p)
    {
        Vector2 v = p == 1f ? to : _from + (to - _from) * p;
        if (_snapping) v = new Vector2(MathF.Round(v.X), MathF.Round(v.Y));
        _property.Set(v);
    }

    private protected override void Release() => _property = default;
}

/// <summary>A 3D vector property (positions, scales) tweened toward a target.</summary>
public sealed class Vector3Tween : Tween
{
    private TweenProperty<Vector3> _property;
    private bool _snapping;
    private Vector3 _from;

    public Vector3Tween(object target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, bool snapping) : base(target, duration)
    {
        _property = TweenProperty<Vector3>.Of(get, set);
        _snapping = snapping;
        this.to = to;
    }

    private Vector3Tween() { }

    internal static Vector3Tween Rent(TweenManager manager, object target, object on, Func<object, Vector3> get, Action<object, Vector3> set,
        Vector3 to, float duration, bool snapping)
    {
        var tw = manager.TakeFree<Vector3Tween>() ?? new Vector3Tween();
        tw.Arm(target, duration);
        tw._property = TweenProperty<Vector3>.Of(on, get, set);
        tw._snapping = snapping;
        tw.to = to;
        return tw;
    }

    public Vector3 to { get; private set; }
    protected override void OnStart() => _from = _property.Get();

    protected override void Apply(float t, float p)
    {
        Vector3 v = p == 1f ? to : _from + (to - _from) * p;
        if (_snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        _property.Set(v);
    }

    private protected override void Release() => _property = default;
}

/// <summary>A colour property tweened channel by channel.</summary>
public sealed class ColorTween : Tween
{
    private TweenProperty<Color> _property;
    private Color _from;

    public ColorTween(object target, Func<Color> get, Action<Color> set, Color to, float duration) : base(target, duration)
    {
        _property = TweenProperty<Color>.Of(get, set);
        this.to = to;
    }

    private ColorTween() { }

    internal static ColorTween Rent(TweenManager manager, object target, object on, Func<object, Color> get, Action<object, Color> set,
        Color to, float duration)
    {
        var tw = manager.TakeFree<ColorTween>() ?? new ColorTween();
        tw.Arm(target, duration);
        tw._property = TweenProperty<Color>.Of(on, get, set);
        tw.to = to;
        return tw;
    }

    public Color to { get; private set; }
    protected override void OnStart() => _from = _property.Get();
    protected override void Apply(float t, float p) => _property.Set(p == 1f ? to : Color.Lerp(_from, to, p));
    private protected override void Release() => _property = default;
}

/// <summary>Turns a rotation toward a target the short way (through at most 180 degrees).</summary>
public sealed class RotationTween : Tween
{
    private TweenProperty<Quaternion> _property;
    private Quaternion _from;
    private Vector3 _axis;
    private float _angle;

    public RotationTween(object target, Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration) : base(target, duration)
    {
        _property = TweenProperty<Quaternion>.Of(get, set);
        this.to = Quaternion.Normalize(to);
    }

    private RotationTween() { }

    internal static RotationTween Rent(TweenManager manager, object target, object on, Func<object, Quaternion> get,
        Action<object, Quaternion> set, Quaternion to, float duration)
    {
        var tw = manager.TakeFree<RotationTween>() ?? new RotationTween();
        tw.Arm(target, duration);
        tw._property = TweenProperty<Quaternion>.Of(on, get, set);
        tw.to = Quaternion.Normalize(to);
        return tw;
    }

    public Quaternion to { get; private set; }

    protected override void OnStart()
    {
        _from = _property.Get();
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(_from));
        if (delta.W < 0) delta = Quaternion.Negate(delta); // the short way round
        float w = Math.Clamp(delta.W, -1f, 1f);
        _angle = 2f * PortableMath.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        _axis = s < 1e-6f ? Vector3.UnitZ : new Vector3(delta.X, delta.Y, delta.Z) / s;
    }

    // Axis-angle rather than slerp, so overshooting eases (out-back) turn past the target and back.
    protected override void Apply(float t, float p) =>
        _property.Set(p == 1f ? to : Quaternion.Normalize(PortableMath.AxisAngle(_axis, _angle * p) * _from));

    private protected override void Release() => _property = default;
}
