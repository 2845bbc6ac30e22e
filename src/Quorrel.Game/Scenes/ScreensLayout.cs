using System.Numerics;
using Quorrel.Engine;

using Quorrel.Game.Style;

namespace Quorrel.Game.Scenes;

/// <summary>The screens' look in one place: fonts and sizes; the colours are the palette's (canvas units of the 1080 x 1920 reference).</summary>
public static class ScreensLayout
{
    public const string PrivacyPolicyUrl = "https://quorrel.example/privacy";

    public static readonly FontAsset ScoreNormal = new("ScoreNormal", FontWeight.Bold) { outlineColor = Palette.Ink, outlineWidth = 9 };

    /// <summary>
    /// The streak flash copy of the score keeps its whole swell and reset, but draws at no strength: a second number
    /// swelling behind the score read as a ghost of it. The flash shows as the halo's bloom instead (the glow).
    /// </summary>
    public static readonly FontAsset ScoreFlash = new("ScoreFlash", FontWeight.Bold);
    public const float ScoreFlashAlpha = 0f;

    /// <summary>The score's four streak looks, ever hotter: pale gold, gold, orange, red-hot.</summary>
    public static readonly FontAsset[] ScoreStreak =
    [
        new("ScoreStreak0", FontWeight.Bold) { faceColor = Color.FromHex("#FFF1A8"), outlineColor = Color.FromHex("#9A5A00"), outlineWidth = 10 },
        new("ScoreStreak1", FontWeight.Bold) { faceColor = Color.FromHex("#FFD23F"), outlineColor = Color.FromHex("#A33C00"), outlineWidth = 12 },
        new("ScoreStreak2", FontWeight.Bold) { faceColor = Color.FromHex("#FF8C2E"), outlineColor = Color.FromHex("#6E0D00"), outlineWidth = 14 },
        new("ScoreStreak3", FontWeight.Bold) { faceColor = Color.FromHex("#FF4A3D"), outlineColor = Color.FromHex("#FFE08A"), outlineWidth = 15 },
    ];

    /// <summary>Halo colours behind the score for each streak look.</summary>
    public static readonly Color[] StreakGlow =
    [
        Color.FromHex("#FFE27A").WithAlpha(0.35f),
        Color.FromHex("#FFB22E").WithAlpha(0.5f),
        Color.FromHex("#FF6A1F").WithAlpha(0.6f),
        Color.FromHex("#FF2A2A").WithAlpha(0.75f),
    ];

    // Floating texts over a sunny sky and light wood: pale-to-hot faces, each under a thick near-black outline of its
    // own hue, so every one reads against the board, the sky and an older text fading behind it.
    public static readonly FontAsset Combo3 = new("Combo3", FontWeight.Bold) { faceColor = Color.FromHex("#FFF6CC"), outlineColor = Color.FromHex("#3A1E00"), outlineWidth = 10 };
    public static readonly FontAsset Combo6 = new("Combo6", FontWeight.Bold) { faceColor = Color.FromHex("#FFD23F"), outlineColor = Color.FromHex("#3D1400"), outlineWidth = 11 };
    public static readonly FontAsset Combo10 = new("Combo10", FontWeight.Bold) { faceColor = Color.FromHex("#FF9A3C"), outlineColor = Color.FromHex("#2E0800"), outlineWidth = 12 };
    public static readonly FontAsset Combo11 = new("Combo11", FontWeight.Bold) { faceColor = Color.FromHex("#FFFFFF"), outlineColor = Color.FromHex("#7A0016"), outlineWidth = 13 };
    public static readonly FontAsset BugWord = new("BugWord", FontWeight.Bold) { faceColor = Color.FromHex("#A6FFBE"), outlineColor = Color.FromHex("#062B14"), outlineWidth = 11 };

    /// <summary>The swipe hint's two halves, in the hint's own space: level with the chevrons' middle, this far to each side of it.</summary>
    public const float SwipeHintTextY = 220f, SwipeHintTextGap = 80f;
    public static readonly Vector2 SwipeHintTextSize = new(320, 70);
    public const float SwipeHintFontSize = 52f;

    public const float ScoreFontSize = 230f;
    public const float FloatingFontSize = 96f;
    /// <summary>Canvas units a floating text climbs while it shows.</summary>
    public const float FloatingRise = 300f;

    /// <summary>Scale-in with a pop past full size; scale-out that winds up first.</summary>
    public static EaseCurve FloatingShowCurve() => new(new EaseKey(0f, 0f, 0f, 4f), new EaseKey(0.6f, 1.15f), new EaseKey(1f, 1f));
    public static EaseCurve FloatingHideCurve() => new(new EaseKey(0f, 0f), new EaseKey(0.3f, -0.1f), new EaseKey(1f, 1f, 2f, 2f));
    /// <summary>The streak flash: in fast, then held.</summary>
    public static EaseCurve FlashCurve() => new(new EaseKey(0f, 0f, 0f, 3f), new EaseKey(1f, 1f));
}
