using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Screens;
using Quorrel.Game.Style;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The small notices (progress not saved, a page not opened, the designer's tables reloaded) and the pause overlay,
/// each on a canvas of its own above the game's screens and hidden until it has something to say.
/// </summary>
public static class NoticesScene
{
    /// <summary>"progress cannot be saved", hidden until the store reports a problem.</summary>
    public static SaveNotice BuildSaveNotice(Scene scene)
    {
        var (canvas, panel, label) = NoticeStrip(scene, "SaveNotice");
        var notice = canvas.AddComponent<SaveNotice>();
        notice.panel = panel;
        notice.label = label;
        return notice;
    }

    /// <summary>The line for a page that could not be opened outside the game.</summary>
    public static OpenNotice BuildOpenNotice(Scene scene)
    {
        var (canvas, panel, label) = NoticeStrip(scene, "OpenNotice");
        var notice = canvas.AddComponent<OpenNotice>();
        notice.panel = panel;
        notice.label = label;
        return notice;
    }

    /// <summary>The card that says how a reload of the designer's tables went; it never takes touches.</summary>
    public static ReloadToast BuildReloadToast(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "ReloadToastCanvas", UiKit.ReferenceResolution, sortingOrder: 1001);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        var panel = PopupStyle.Card(canvas.transform, "ReloadToast", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(1000, 190), 0.95f);
        panel.raycastTarget = false;
        var stripe = Ui.CreateImage(panel.transform, "Stripe", new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(16, 150), Palette.Green, UiKit.RoundedSmall);
        stripe.raycastTarget = false;
        var title = Ui.CreateLabel(panel.transform, "Title", "", new Vector2(0.5f, 1f), new Vector2(20, -42), new Vector2(900, 56), 40, UiKit.Title, Palette.Green, TextAlignment.Left);
        var text = Ui.CreateLabel(panel.transform, "Text", "", new Vector2(0.5f, 0f), new Vector2(20, 62), new Vector2(900, 100), 30, UiKit.Text, Color.White, TextAlignment.TopLeft);
        text.wrap = true;
        var toast = canvas.gameObject.AddComponent<ReloadToast>();
        toast.group = group;
        toast.panel = panel.gameObject;
        toast.stripe = stripe;
        toast.titleLabel = title;
        toast.textLabel = text;
        panel.gameObject.SetActive(false);
        return toast;
    }

    /// <summary>The pause overlay: a canvas above every screen, hidden until the game pauses.</summary>
    public static PauseOverlay BuildPauseOverlay(Scene scene)
    {
        var overlay = scene.CreateObject("PauseOverlay").AddComponent<PauseOverlay>();
        var canvas = Ui.CreateCanvas(scene, "PauseCanvas", UiKit.ReferenceResolution, sortingOrder: 1000);
        canvas.transform.SetParent(overlay.transform, false);
        var root = canvas.transform;

        // The dim covers the whole view and takes every touch, so nothing under it is pressed.
        var dim = Ui.CreateImage(root, "Dim", new Vector2(0.5f), Vector2.Zero, Vector2.Zero, Palette.Dim.WithAlpha(0.66f));
        dim.rectTransform!.Stretch();

        // A card of the popups' own kind: the title in its band, the pause sign and the hint inside it.
        var card = Ui.CreateRect(root, "Card", new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        card.Stretch();
        var frame = PopupStyle.Panel(card.transform, new Vector2(820, 600), PauseOverlay.Title, new Vector2(0, 40), titleSize: 96);
        var sign = Ui.CreateRect(frame.transform, "Sign", new Vector2(0.5f), new Vector2(0, -30), new Vector2(150, 170));
        Ui.CreateImage(sign.transform, "Left", new Vector2(0.5f), new Vector2(-40, 0), new Vector2(50, 170), Color.White, UiKit.RoundedSmall);
        Ui.CreateImage(sign.transform, "Right", new Vector2(0.5f), new Vector2(40, 0), new Vector2(50, 170), Color.White, UiKit.RoundedSmall);
        Ui.CreateLabel(frame.transform, "Hint", PauseOverlay.Hint, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(780, 90), 48, UiKit.Text, Palette.TextSoft);

        overlay.view = canvas.gameObject;
        canvas.gameObject.SetActive(false);
        return overlay;
    }

    // The look the small notices share: a strip of the popups' panel with its rim, on its own top canvas, amber
    // text in up to two lines, no touches.
    private static (GameObject canvas, GameObject panel, Label label) NoticeStrip(Scene scene, string name)
    {
        var canvas = Ui.CreateCanvas(scene, name + "Canvas", UiKit.ReferenceResolution, sortingOrder: 1000);
        var edge = PopupStyle.Card(canvas.transform, name, new Vector2(0.5f, 0f), new Vector2(0, NoticeBar.Bottom), NoticeBar.Size, 0.94f, UiKit.RoundedSmall);
        var label = Ui.CreateLabel(edge.transform, name + "Text", "", new Vector2(0.5f), Vector2.Zero, NoticeBar.Size - new Vector2(36, 12), 30, UiKit.Text, Palette.Amber);
        label.wrap = true;
        edge.gameObject.SetActive(false);
        return (canvas.gameObject, edge.gameObject, label);
    }
}
