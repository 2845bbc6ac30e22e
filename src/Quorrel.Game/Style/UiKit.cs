using Quorrel.Engine;

namespace Quorrel.Game.Style;

/// <summary>The UI's shared look: sprites made in code and font assets (the colours are the palette's), used by the screens and the galleries.</summary>
public static class UiKit
{
    public static readonly System.Numerics.Vector2 ReferenceResolution = new(1080, 1920);

    public static readonly Sprite Rounded = Sprite.RoundedRect("Rounded", 28);
    public static readonly Sprite RoundedSmall = Sprite.RoundedRect("RoundedSmall", 12);
    public static readonly Sprite Circle = Sprite.Circle("Circle", 128);
    public static readonly Sprite Ring = Sprite.Ring("Ring", 256, 30);

    public static readonly FontAsset Title = new("Title", FontWeight.Bold) { outlineColor = Palette.Ink, outlineWidth = 4 };
    public static readonly FontAsset Text = FontAsset.DefaultRegular;
    public static readonly FontAsset Number = new("Number", FontWeight.Bold) { outlineColor = Palette.Ink, outlineWidth = 5 };

    /// <summary>Four ever hotter looks for the score during a streak.</summary>
    public static readonly FontAsset[] Streak =
    [
        new("Streak0", FontWeight.Bold) { faceColor = Color.FromHex("#FFF3A0"), outlineColor = Color.FromHex("#B86B00"), outlineWidth = 5 },
        new("Streak1", FontWeight.Bold) { faceColor = Color.FromHex("#FFD24A"), outlineColor = Color.FromHex("#A33C00"), outlineWidth = 6 },
        new("Streak2", FontWeight.Bold) { faceColor = Color.FromHex("#FF9A3C"), outlineColor = Color.FromHex("#7A1200"), outlineWidth = 7 },
        new("Streak3", FontWeight.Bold) { faceColor = Color.FromHex("#FF5A5A"), outlineColor = Color.FromHex("#3D0010"), outlineWidth = 8 },
    ];
}
