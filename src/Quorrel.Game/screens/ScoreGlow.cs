using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Screens;

/// <summary>
/// The halo behind the score: dark outside a streak, then ever warmer, larger and faster-pulsing with each
/// streak font the score wears.
/// </summary>
public sealed class ScoreGlow : Component
{
    public Image? glow;
    public RichLabel? score;
    public List<FontAsset> streakFonts = new();
    public Color[] colors = [];

    protected override void Update()
    {
        if (glow is null || score is null) return;
        int level = -1;
        for (int i = 0; i < streakFonts.Count; i++) if (ReferenceEquals(score.font, streakFonts[i])) { level = i; break; }
        bool visible = level >= 0 && score.gameObject.activeInHierarchy;
        if (glow.enabled != visible) glow.enabled = visible;
        if (!visible) return;
        float speed = 3f + level * 1.5f;
        float pulse = 0.5f + 0.5f * PortableMath.Sin(time.time * speed);
        var c = level < colors.Length ? colors[level] : Color.White;
        glow.color = c.WithAlpha(c.a * (0.7f + 0.3f * pulse));
        float s = 0.8f + level * 0.14f + pulse * 0.05f;
        glow.transform.localScale = new Vector3(s, s, 1f);
    }
}
