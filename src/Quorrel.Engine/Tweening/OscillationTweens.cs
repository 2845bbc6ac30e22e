using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// Moves a vector property through a chain of offsets from its start value and back to exactly that start:
/// the common ground of punches and shakes. Eased progress runs along the chain, one even segment per key.
/// </summary>
public abstract class OffsetChainTween : Tween
{
    private TweenProperty<Vector3> _property;
    private bool _snapping;
    private Vector3 _origin;
    // Reused from one life of a pooled tween to the next; only the first keyCount keys are this life's.
    protected Vector3[] keys = [];
    protected int keyCount;

    protected OffsetChainTween(object target, Func<Vector3> get, Action<Vector3> set, float duration, bool snapping) : base(target, duration)
    {
        _property = TweenProperty<Vector3>.Of(get, set);
        _snapping = snapping;
    }

    private protected OffsetChainTween() { }

    private protected void Arm(object target, object on, Func<object, Vector3> get, Action<object, Vector3> set, float duration, bool snapping)
    {
        Arm(target, duration);
        _property = TweenProperty<Vector3>.Of(on, get, set);
        _snapping = snapping;
        keyCount = 0;
    }

    public Vector3 origin => _origin;
    public IReadOnlyList<Vector3> offsets => new ArraySegment<Vector3>(keys, 0, keyCount);

    protected override void OnStart()
    {
        _origin = _property.Get();
        BuildKeys();
    }

    protected abstract void BuildKeys();

    /// <summary>Room for n keys, kept from an earlier life when it is big enough.</summary>
    protected void SizeKeys(int n)
    {
        if (keys.Length < n) keys = new Vector3[n];
        keyCount = n;
    }

    protected override void Apply(float t, float p)
    {
        if (p >= 1f || keyCount == 0)
        {
            _property.Set(_origin);
            return;
        }
        if (p < 0f) p = 0f;
        float seg = p * keyCount;
        int k = (int)seg;
        float local = seg - k;
        Vector3 a = k == 0 ? Vector3.Zero : keys[k - 1];
        Vector3 v = _origin + a + (keys[k] - a) * local;
        if (_snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        _property.Set(v);
    }

    // The chain always ends on the start value, whatever the ease does at 1.
    protected override void Finish() => _property.Set(_origin);

    private protected override void Release() => _property = default;

    protected int KeyCount(float vibrato) => Math.Max(2, (int)(vibrato * duration));
}

/// <summary>A punch: out along the punch vector, springing back past the start with shrinking swings.</summary>
public sealed class PunchTween : OffsetChainTween
{
    private Vector3 _punch;
    private float _vibrato;
    private float _elasticity;

    public PunchTween(object target, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, float vibrato, float elasticity)
        : base(target, get, set, duration, false)
    {
        _punch = punch;
        _vibrato = vibrato;
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private PunchTween() { }

    internal static PunchTween Rent(TweenManager manager, object target, object on, Func<object, Vector3> get, Action<object, Vector3> set,
        Vector3 punch, float duration, float vibrato, float elasticity)
    {
        var tw = manager.TakeFree<PunchTween>() ?? new PunchTween();
        tw.Arm(target, on, get, set, duration, false);
        tw._punch = punch;
        tw._vibrato = vibrato;
        tw._elasticity = Math.Clamp(elasticity, 0f, 1f);
        return tw;
    }

    protected override void BuildKeys()
    {
        int n = KeyCount(_vibrato);
        SizeKeys(n);
        for (int i = 0; i < n - 1; i++)
        {
            float decay = (n - 1 - i) / (float)(n - 1);
            keys[i] = i == 0 ? _punch : (i % 2 == 1 ? -_punch * _elasticity : _punch) * decay;
        }
        keys[n - 1] = Vector3.Zero;
    }
}

/// <summary>
/// A shake: jumps to offsets in changing directions (each turned away from the last by up to
/// <c>randomness</c> degrees off the opposite direction), scaled per axis by the strength, optionally fading.
/// </summary>
public sealed class ShakeTween : OffsetChainTween
{
    private Vector3 _strength;
    private float _vibrato;
    private float _randomness;
    private bool _fadeOut;
    private GameRandom _random = null!;

    public ShakeTween(object target, Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, float vibrato,
        float randomness, bool snapping, bool fadeOut, GameRandom random)
        : base(target, get, set, duration, snapping)
    {
        _strength = strength;
        _vibrato = vibrato;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _random = random;
    }

    private ShakeTween() { }

    internal static ShakeTween Rent(TweenManager manager, object target, object on, Func<object, Vector3> get, Action<object, Vector3> set,
        float duration, Vector3 strength, float vibrato, float randomness, bool snapping, bool fadeOut, GameRandom random)
    {
        var tw = manager.TakeFree<ShakeTween>() ?? new ShakeTween();
        tw.Arm(target, on, get, set, duration, snapping);
        tw._strength = strength;
        tw._vibrato = vibrato;
        tw._randomness = Math.Clamp(randomness, 0f, 180f);
        tw._fadeOut = fadeOut;
        tw._random = random;
        return tw;
    }

    protected override void BuildKeys()
    {
        int n = KeyCount(_vibrato);
        SizeKeys(n);
        Vector3 dir = RandomDirection();
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                // Swing back roughly the other way, turned by a random angle about a random perpendicular.
                Vector3 back = -dir;
                Vector3 perp = Vector3.Cross(back, RandomDirection());
                if (perp.LengthSquared() < 1e-8f) perp = Vector3.Cross(back, Vector3.UnitX);
                if (perp.LengthSquared() < 1e-8f) perp = Vector3.Cross(back, Vector3.UnitY);
                float angle = _random.Range(-_randomness, _randomness) * Deg.ToRad;
                dir = Vector3.Normalize(Vector3.Transform(back, PortableMath.AxisAngle(Vector3.Normalize(perp), angle)));
            }
            float fade = _fadeOut ? (n - 1 - i) / (float)(n - 1) : 1f;
            keys[i] = dir * _strength * fade;
        }
        keys[n - 1] = Vector3.Zero;
    }

    private Vector3 RandomDirection()
    {
        float z = _random.Range(-1f, 1f);
        float a = _random.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * PortableMath.Cos(a), r * PortableMath.Sin(a), z);
    }
}
