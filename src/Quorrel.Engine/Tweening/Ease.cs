namespace Quorrel.Engine;

/// <summary>The standard easing curves; a <see cref="EaseCurve"/> stands in for anything else.</summary>
public enum Ease { Linear, InQuad, OutQuad, InBack, OutBack }

public static class Easing
{
    /// <summary>The usual overshoot of the back eases.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Progress at normalised time t (0..1) for a standard ease.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
                }
            default: return t;
        }
    }
}

/// <summary>One key of an <see cref="EaseCurve"/>: a value at a time with its incoming and outgoing slopes.</summary>
public readonly record struct EaseKey(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A curve from normalised time to progress, given by keys with tangents (cubic Hermite between keys).
/// Outside its first and last key it holds their values.
/// </summary>
public sealed class EaseCurve
{
    private readonly EaseKey[] _keys;

    public EaseCurve(params EaseKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("an ease curve needs at least one key", nameof(keys));
        _keys = (EaseKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public IReadOnlyList<EaseKey> keys => _keys;

    /// <summary>A straight line from (0,0) to (1,1).</summary>
    public static EaseCurve Linear() => new(new EaseKey(0, 0, 1, 1), new EaseKey(1, 1, 1, 1));

    /// <summary>Zero to one with flat ends.</summary>
    public static EaseCurve EaseInOut() => new(new EaseKey(0, 0), new EaseKey(1, 1));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        int i = 1;
        while (k[i].time < t) i++;
        EaseKey a = k[i - 1], b = k[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
