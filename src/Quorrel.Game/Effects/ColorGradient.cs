using Quorrel.Engine;

namespace Quorrel.Game.Effects;

/// <summary>Colours at times 0..1, blended linearly between neighbouring keys; before the first and after the last, those keys' colours.</summary>
public sealed class ColorGradient
{
    private readonly (float time, Color color)[] _keys;

    public ColorGradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one colour", nameof(keys));
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            return Color.Lerp(k[i - 1].color, k[i].color, span > 0f ? (t - k[i - 1].time) / span : 1f);
        }
        return k[^1].color;
    }

    /// <summary>Red, orange, yellow, green, blue, violet and round to red again.</summary>
    public static ColorGradient Rainbow() => new(
        (0f, Color.FromHex("#FF5A5A")), (0.17f, Color.FromHex("#FFA53D")), (0.33f, Color.FromHex("#FFE14D")),
        (0.5f, Color.FromHex("#6FE37A")), (0.67f, Color.FromHex("#5AB8FF")), (0.83f, Color.FromHex("#B07CFF")),
        (1f, Color.FromHex("#FF5A5A")));
}
