using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Style;

namespace Quorrel.Game.Screens;

/// <summary>
/// The look the small notices share: a strip of the popups' panel with its rim, on its own top canvas, amber text
/// in up to two lines, no touches. It lies between the start screen's SHOP and STATS buttons, clear of their
/// captions, and below the knife in the hand.
/// </summary>
internal static class NoticeBar
{
    public static readonly Vector2 Size = new(520, 96);
    /// <summary>Where the strip's middle lies above the bottom edge.</summary>
    public const float Bottom = 72f;

    /// <summary>Builds a hidden strip its middle <paramref name="bottom"/> reference units above the bottom edge.</summary>
    public static (GameObject canvas, GameObject panel, Label label) Build(Scene scene, string name, float bottom = Bottom)
    {
        var canvas = Ui.CreateCanvas(scene, name + "Canvas", UiKit.ReferenceResolution, sortingOrder: 1000);
        var edge = PopupStyle.Card(canvas.transform, name, new Vector2(0.5f, 0f), new Vector2(0, bottom), Size, 0.94f, UiKit.RoundedSmall);
        var panel = edge;
        var label = Ui.CreateLabel(panel.transform, name + "Text", "", new Vector2(0.5f), Vector2.Zero, Size - new Vector2(36, 12), 30, UiKit.Text, Palette.Amber);
        label.wrap = true;
        edge.gameObject.SetActive(false);
        return (canvas.gameObject, edge.gameObject, label);
    }

    /// <summary>Lifts a strip above the other notice when that one already shows, so two never lie on each other.</summary>
    public static void StackAbove(GameObject panel, bool otherShown)
    {
        if (panel.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(0, otherShown ? Bottom + Size.Y + 8 : Bottom);
    }
}
