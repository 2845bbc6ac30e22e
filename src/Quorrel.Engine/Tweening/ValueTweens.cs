/*
 * Moves a property from the value it holds when the tween starts to a target value. A tween is
 * either constructed around a getter and setter, or rented, which reuses a free instance from the
 * manager when there is one. OnStart then captures the start value, Apply writes the value for the
 * eased progress p, and Release drops the property access. OnStart has to run before Apply,
 * because the start value, and for rotations the axis and angle, are set only there. Floats,
 * vectors and colours share one generic body and differ in their blend struct; rotations have
 * their own.
 */
using System.Numerics;

namespace Quorrel.Engine;

/// <summary>How a tweened value blends between its start and its target, and snaps to whole units.</summary>
public interface ITweenBlend<T>
{
    /// <summary>
    /// p is eased progress and may leave 0 to 1 when an ease overshoots: a float going from 0 to 10
    /// at p = 1.1 gives 11.
    /// </summary>
    static abstract T Blend(T from, T to, float p);
    static abstract T Snap(T value);
}

/// <summary>
/// A property tweened from its value at start to a target value: one body for every value type, each type
/// saying how it blends. Pooled tweens come from <see cref="Rent{TTween}"/> and allocate nothing.
/// </summary>
public abstract class ValueTween<T, TBlend> : Tween where T : struct where TBlend : ITweenBlend<T>
{
    private TweenProperty<T> _property;
    private bool _snapping;
    private T _from;

    private protected ValueTween() { }

    private protected ValueTween(object target, Func<T> get, Action<T> set, T to, float duration, bool snapping) : base(target, duration)
    {
        _property = TweenProperty<T>.Of(get, set);
        _snapping = snapping;
        this.to = to;
    }

    /// <summary>
    /// A reused instance still holds the last run's target value and snapping flag, so both are
    /// overwritten here; _from stays stale until OnStart. The accessors receive "on" as an
    /// argument, so callers can pass delegates that capture nothing, while "target" goes to Arm.
    /// </summary>
    private protected static TTween Rent<TTween>(TweenManager manager, Func<TTween> make, object target, object on, Func<object, T> get,
        Action<object, T> set, T to, float duration, bool snapping) where TTween : ValueTween<T, TBlend>
    {
        var tw = manager.TakeFree<TTween>() ?? make();
        tw.Arm(target, duration);
        tw._property = TweenProperty<T>.Of(on, get, set);
        tw._snapping = snapping;
        tw.to = to;
        return tw;
    }

    public T to { get; private set; }
    public T from => _from;
    /// <summary>
    /// Read at start rather than at creation, so changes made to the property in between are
    /// respected.
    /// </summary>
    protected override void OnStart() => _from = _property.Get();

    protected override void Apply(float t, float p)
    {
        // The exact target is used at p = 1 because the blend can miss it through rounding: from
        // 1e8 to 1, the float difference rounds to -1e8 and the blend would end on 0.
        T v = p == 1f ? to : TBlend.Blend(_from, to, p);
        // Snapping covers the final value too, so a target of 2.6 comes to rest on 3.
        _property.Set(_snapping ? TBlend.Snap(v) : v);
    }

    private protected override void Release() => _property = default;
}

public struct FloatBlend : ITweenBlend<float>
{
    public static float Blend(float from, float to, float p) => from + (to - from) * p;
    /// <summary>
    /// Halves round to the even neighbour: 0.5 gives 0, 1.5 gives 2 and 2.5 gives 2.
    /// </summary>
    public static float Snap(float v) => MathF.Round(v);
}

public struct Vector2Blend : ITweenBlend<Vector2>
{
    public static Vector2 Blend(Vector2 from, Vector2 to, float p) => from + (to - from) * p;
    public static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

public struct Vector3Blend : ITweenBlend<Vector3>
{
    public static Vector3 Blend(Vector3 from, Vector3 to, float p) => from + (to - from) * p;
    public static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

/// <summary>Colours blend channel by channel and never snap.</summary>
public struct ColorBlend : ITweenBlend<Color>
{
    public static Color Blend(Color from, Color to, float p) => Color.Lerp(from, to, p);
    public static Color Snap(Color v) => v;
}

/// <summary>A float property (alphas, fills, single axes) tweened toward a target.</summary>
public sealed class FloatTween : ValueTween<float, FloatBlend>
{
    public FloatTween(object target, Func<float> get, Action<float> set, float to, float duration) : base(target, get, set, to, duration, false) { }

    /// <summary>
    /// Leaves the tween unarmed; only Rent uses it, and fills in the rest.
    /// </summary>
    private FloatTween() { }

    internal static FloatTween Rent(TweenManager manager, object target, object on, Func<object, float> get, Action<object, float> set,
        float to, float duration, bool snapping = false) =>
        Rent(manager, static () => new FloatTween(), target, on, get, set, to, duration, snapping);
}

/// <summary>A 2D vector property (anchored positions) tweened toward a target.</summary>
public sealed class Vector2Tween : ValueTween<Vector2, Vector2Blend>
{
    public Vector2Tween(object target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration, bool snapping)
        : base(target, get, set, to, duration, snapping) { }

    private Vector2Tween() { }

    internal static Vector2Tween Rent(TweenManager manager, object target, object on, Func<object, Vector2> get, Action<object, Vector2> set,
        Vector2 to, float duration, bool snapping) =>
        Rent(manager, static () => new Vector2Tween(), target, on, get, set, to, duration, snapping);
}

/// <summary>A 3D vector property (positions, scales) tweened toward a target.</summary>
public sealed class Vector3Tween : ValueTween<Vector3, Vector3Blend>
{
    public Vector3Tween(object target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, bool snapping)
        : base(target, get, set, to, duration, snapping) { }

    private Vector3Tween() { }

    internal static Vector3Tween Rent(TweenManager manager, object target, object on, Func<object, Vector3> get, Action<object, Vector3> set,
        Vector3 to, float duration, bool snapping) =>
        Rent(manager, static () => new Vector3Tween(), target, on, get, set, to, duration, snapping);
}

/// <summary>A colour property tweened channel by channel.</summary>
public sealed class ColorTween : ValueTween<Color, ColorBlend>
{
    public ColorTween(object target, Func<Color> get, Action<Color> set, Color to, float duration) : base(target, get, set, to, duration, false) { }

    private ColorTween() { }

    internal static ColorTween Rent(TweenManager manager, object target, object on, Func<object, Color> get, Action<object, Color> set,
        Color to, float duration) =>
        Rent(manager, static () => new ColorTween(), target, on, get, set, to, duration, false);
}

/// <summary>Turns a rotation toward a target the short way (through at most 180 degrees).</summary>
public sealed class RotationTween : Tween
{
    private TweenProperty<Quaternion> _property;
    private Quaternion _from;
    /// <summary>
    /// Unit length; meaningful only together with _angle.
    /// </summary>
    private Vector3 _axis;
    /// <summary>
    /// Radians, from 0 to pi.
    /// </summary>
    private float _angle;

    public RotationTween(object target, Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration) : base(target, duration)
    {
        _property = TweenProperty<Quaternion>.Of(get, set);
        // OnStart reads W as a cosine, which holds only for unit quaternions, and Apply writes
        // this value as it is at p = 1.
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
        // The turn that, multiplied on the left of _from, gives the target; Apply must keep the
        // same order.
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(_from));
        // A quaternion and its negation are the same rotation. A 270 degree turn has W = -0.707;
        // negated, it becomes 90 degrees about the opposite axis.
        if (delta.W < 0) delta = Quaternion.Negate(delta); // the short way round
        // Rounding can push W just past 1, where the arc cosine is undefined.
        float w = Math.Clamp(delta.W, -1f, 1f);
        // W is the cosine of half the angle: 0.707 gives 2 * 0.785 = 1.571, a quarter turn.
        _angle = 2f * PortableMath.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        // The vector part is the axis times s, the sine of half the angle. With almost no turn
        // that division breaks down, and any axis will do.
        _axis = s < 1e-6f ? Vector3.UnitZ : new Vector3(delta.X, delta.Y, delta.Z) / s;
    }

    // Axis-angle rather than slerp, so overshooting eases (out-back) turn past the target and back.
    protected override void Apply(float t, float p) =>
        _property.Set(p == 1f ? to : Quaternion.Normalize(PortableMath.AxisAngle(_axis, _angle * p) * _from));

    private protected override void Release() => _property = default;
}
