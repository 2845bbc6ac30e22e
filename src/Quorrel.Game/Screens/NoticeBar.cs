using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Style;

namespace Quorrel.Game.Screens;

/// <summary>
/// Where the small notices' strip lies (the scene builds it): between the start screen's SHOP and STATS buttons,
/// clear of their captions, and below the knife in the hand; a second notice stacks above the first.
/// </summary>
public static class NoticeBar
{
    public static readonly Vector2 Size = new(520, 96);
    /// <summary>Where the strip's middle lies above the bottom edge.</summary>
    public const float Bottom = 72f;

    /// <summary>Lifts a strip above the other notice when that one already shows, so two never lie on each other.</summary>
    public static void StackAbove(GameObject panel, bool otherShown)
    {
        if (panel.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(0, otherShown ? Bottom + Size.Y + 8 : Bottom);
    }
}
