using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// Moves a vector property through a chain of offsets from its start value and back to exactly that start:
/// the common ground of punches and shakes. Eased progress runs along the chain, one even segment per key.
/// </summary>
public abstract class OffsetChainTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly bool _snapping;
    private Vector3 _origin;
    protected Vector3[] keys = [];

    protected OffsetChainTween(object target, Func<Vector3> get, Action<Vector3> set, float duration, bool snapping) : base(target, duration)
    {
        _get = get;
        _set = set;
        _snapping = snapping;
    }

    public Vector3 origin => _origin;
    public IReadOnlyList<Vector3> offsets => keys;

    protected override void OnStart()
    {
        _origin = _get();
        BuildKeys();
    }

    protected abstract void BuildKeys();

    protected override void Apply(float t, float p)
    {
        if (p >= 1f || keys.Length == 0)
        {
            _set(_origin);
            return;
        }
        if (p < 0f) p = 0f;
        float seg = p * keys.Length;
        int k = (int)seg;
        float local = seg - k;
        Vector3 a = k == 0 ? Vector3.Zero : keys[k - 1];
        Vector3 v = _origin + a + (keys[k] - a) * local;
        if (_snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        _set(v);
    }

    // The chain always ends on the start value, whatever the ease does at 1.
    protected override void Finish() => _set(_origin);

    protected int KeyCount(float vibrato) => Math.Max(2, (int)(vibrato * duration));
}

/// <summary>A punch: out along the punch vector, springing back past the start with shrinking swings.</summary>
public sealed class PunchTween : OffsetChainTween
{
    private readonly Vector3 _punch;
    private readonly float _vibrato;
    private readonly float _elasticity;

    public PunchTween(object target, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, float vibrato, float elasticity)
        : base(target, get, set, duration, false)
    {
        _punch = punch;
        _vibrato = vibrato;
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override void BuildKeys()
    {
        int n = KeyCount(_vibrato);
        keys = new Vector3[n];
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
    private readonly Vector3 _strength;
    private readonly float _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly GameRandom _random;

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

    protected override void BuildKeys()
    {
        int n = KeyCount(_vibrato);
        keys = new Vector3[n];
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
                dir = Vector3.Normalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.Normalize(perp), angle)));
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
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
