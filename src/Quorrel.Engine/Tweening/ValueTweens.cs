using System.Numerics;

namespace Quorrel.Engine;

/// <summary>A float property tweened from its value at start to a target value.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private float _from;

    public FloatTween(object target, Func<float> get, Action<float> set, float to, float duration) : base(target, duration)
    {
        _get = get;
        _set = set;
        this.to = to;
    }

    public float to { get; }
    public float from => _from;
    protected override void OnStart() => _from = _get();
    protected override void Apply(float t, float p) => _set(p == 1f ? to : _from + (to - _from) * p);
}

/// <summary>A 2D vector property (anchored positions) tweened toward a target.</summary>
public sealed class Vector2Tween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly bool _snapping;
    private Vector2 _from;

    public Vector2Tween(object target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration, bool snapping) : base(target, duration)
    {
        _get = get;
        _set = set;
        _snapping = snapping;
        this.to = to;
    }

    public Vector2 to { get; }
    protected override void OnStart() => _from = _get();

    protected override void Apply(float t, float p)
    {
        Vector2 v = p == 1f ? to : _from + (to - _from) * p;
        if (_snapping) v = new Vector2(MathF.Round(v.X), MathF.Round(v.Y));
        _set(v);
    }
}

/// <summary>A 3D vector property (positions, scales) tweened toward a target.</summary>
public sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly bool _snapping;
    private Vector3 _from;

    public Vector3Tween(object target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, bool snapping) : base(target, duration)
    {
        _get = get;
        _set = set;
        _snapping = snapping;
        this.to = to;
    }

    public Vector3 to { get; }
    protected override void OnStart() => _from = _get();

    protected override void Apply(float t, float p)
    {
        Vector3 v = p == 1f ? to : _from + (to - _from) * p;
        if (_snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        _set(v);
    }
}

/// <summary>A colour property tweened channel by channel.</summary>
public sealed class ColorTween : Tween
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;
    private Color _from;

    public ColorTween(object target, Func<Color> get, Action<Color> set, Color to, float duration) : base(target, duration)
    {
        _get = get;
        _set = set;
        this.to = to;
    }

    public Color to { get; }
    protected override void OnStart() => _from = _get();
    protected override void Apply(float t, float p) => _set(p == 1f ? to : Color.Lerp(_from, to, p));
}

/// <summary>Turns a rotation toward a target the short way (through at most 180 degrees).</summary>
public sealed class RotationTween : Tween
{
    private readonly Func<Quaternion> _get;
    private readonly Action<Quaternion> _set;
    private Quaternion _from;
    private Vector3 _axis;
    private float _angle;

    public RotationTween(object target, Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration) : base(target, duration)
    {
        _get = get;
        _set = set;
        this.to = Quaternion.Normalize(to);
    }

    public Quaternion to { get; }

    protected override void OnStart()
    {
        _from = _get();
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(_from));
        if (delta.W < 0) delta = Quaternion.Negate(delta); // the short way round
        float w = Math.Clamp(delta.W, -1f, 1f);
        _angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        _axis = s < 1e-6f ? Vector3.UnitZ : new Vector3(delta.X, delta.Y, delta.Z) / s;
    }

    // Axis-angle rather than slerp, so overshooting eases (out-back) turn past the target and back.
    protected override void Apply(float t, float p) =>
        _set(p == 1f ? to : Quaternion.Normalize(Quaternion.CreateFromAxisAngle(_axis, _angle * p) * _from));
}
