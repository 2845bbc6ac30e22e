using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Screens;

/// <summary>The look the small notices share: a dark bar near the bottom edge on its own top canvas, amber text, no touches.</summary>
internal static class NoticeBar
{
    private static readonly Color Back = new(0.07f, 0.08f, 0.11f, 0.72f);
    private static readonly Color Ink = Color.FromHex("#F4A534");

    /// <summary>Builds a hidden bar <paramref name="bottom"/> reference units above the bottom edge.</summary>
    public static (GameObject canvas, GameObject panel, Label label) Build(Scene scene, string name, float bottom)
    {
        var canvas = Ui.CreateCanvas(scene, name + "Canvas", UiKit.ReferenceResolution, sortingOrder: 1000);
        var panel = Ui.CreateImage(canvas.transform, name, new Vector2(0.5f, 0f), new Vector2(0, bottom), new Vector2(1000, 60), Back, UiKit.RoundedSmall);
        panel.raycastTarget = false;
        var label = Ui.CreateLabel(panel.transform, name + "Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(970, 52), 26, UiKit.Text, Ink);
        panel.gameObject.SetActive(false);
        return (canvas.gameObject, panel.gameObject, label);
    }
}
