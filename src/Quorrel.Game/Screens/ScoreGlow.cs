using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Screens;

/// <summary>
/// The halo behind the score: dark outside a streak, then ever warmer, larger and faster-pulsing with each
/// streak font the score wears; each new score during a streak makes it bloom for a moment (the streak's flash).
/// </summary>
public sealed class ScoreGlow : Component
{
    public Image? glow;
    public RichLabel? score;
    public List<FontAsset> streakFonts = new();
    public Color[] colors = [];
    public const float BloomSeconds = 0.35f, BloomScale = 0.3f;

    private string? _shownScore;
    private float _bloom;

    protected override void Update()
    {
        if (glow is null || score is null) return;
        int level = -1;
        for (int i = 0; i < streakFonts.Count; i++) if (ReferenceEquals(score.font, streakFonts[i])) { level = i; break; }
        bool visible = level >= 0 && score.gameObject.activeInHierarchy;
        if (glow.enabled != visible) glow.enabled = visible;
        // A new number (not a new string of the same one: the texts are cached) blooms the halo.
        if (!ReferenceEquals(score.text, _shownScore))
        {
            _shownScore = score.text;
            if (visible) _bloom = 1f;
        }
        if (!visible) { _bloom = 0f; return; }
        _bloom = MathF.Max(0f, _bloom - time.deltaTime / BloomSeconds);
        float speed = 3f + level * 1.5f;
        float pulse = 0.5f + 0.5f * PortableMath.Sin(time.time * speed);
        var c = level < colors.Length ? colors[level] : Color.White;
        glow.color = c.WithAlpha(MathF.Min(1f, c.a * (0.7f + 0.3f * pulse + 0.6f * _bloom)));
        float s = 0.8f + level * 0.14f + pulse * 0.05f + _bloom * BloomScale;
        glow.transform.localScale = new Vector3(s, s, 1f);
    }
}
