using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Screens;

/// <summary>The look the small notices share: a dark bar near the bottom edge on its own top canvas, amber text, no touches.</summary>
internal static class NoticeBar
{
    /// <summary>Builds a hidden bar <paramref name="bottom"/> reference units above the bottom edge.</summary>
    public static (GameObject canvas, GameObject panel, Label label) Build(Scene scene, string name, float bottom)
    {
        var canvas = Ui.CreateCanvas(scene, name + "Canvas", UiKit.ReferenceResolution, sortingOrder: 1000);
        var panel = Ui.CreateImage(canvas.transform, name, new Vector2(0.5f, 0f), new Vector2(0, bottom), new Vector2(1000, 60), Palette.Shade.WithAlpha(0.72f), UiKit.RoundedSmall);
        panel.raycastTarget = false;
        var label = Ui.CreateLabel(panel.transform, name + "Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(970, 52), 26, UiKit.Text, Palette.Amber);
        panel.gameObject.SetActive(false);
        return (canvas.gameObject, panel.gameObject, label);
    }
}
