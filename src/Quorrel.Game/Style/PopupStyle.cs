using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Effects;
using Quorrel.Game.Art;

namespace Quorrel.Game.Style;

/// <summary>
/// The one look every popup, dialog and card shares: a rounded panel with a drop shadow and a lighter rim, a dark
/// title band with the title in gold, chunky buttons standing on a darker lip, a round red close button at the
/// panel's top-right corner. The menu, the shop, the statistics, the achievements, the review, the share sheet
/// and the pause card are all built from these pieces, so a new screen (settings, say) looks like the rest by
/// using them too.
/// </summary>
public static class PopupStyle
{
    private static readonly Vector2 Center = new(0.5f), Top = new(0.5f, 1f), TopRight = new(1f, 1f), Left = new(0f, 0.5f);

    // Painted once per process and shared by every scene built afterwards.
    public static readonly Sprite PanelSprite = Sprite.RoundedRect("Panel", 56);
    public static readonly Sprite ButtonSprite = Sprite.RoundedRect("Button", 40);
    public static readonly Sprite PillSprite = Sprite.RoundedRect("Pill", 52);
    private static readonly Sprite Cross = ScreenIcons.Shared.Cross;

    public const float TitleBandHeight = 130f, TitleBandInset = 95f, TitleSize = 80f, TitleOutline = 6f;
    public const float RimWidth = 10f, ShadowDrop = 18f;
    public const float CloseSize = 110f;
    public static readonly Vector2 ClosePosition = new(-20, 10);
    public const float ShowSeconds = 0.32f;
    /// <summary>How far below the panel's top edge the title band's lower edge lies: content starts under it.</summary>
    public const float HeaderDepth = TitleBandInset + TitleBandHeight / 2f;

    /// <summary>How a button answers a finger: squeezes while held (the screens), or grows while pointed at (the shop's own feel).</summary>
    public enum Feel { Squeeze, Grow }

    /// <summary>A panel built by <see cref="Panel"/>: the panel itself (content goes under it) and its title.</summary>
    public readonly record struct Frame(Image panel, Label title)
    {
        public Transform transform => panel.transform;
    }

    /// <summary>
    /// Shadow, rim and panel as siblings under <paramref name="parent"/>, centred at <paramref name="pos"/>, with the
    /// title band at the panel's top. A <paramref name="richTitle"/> lets the title mix colours by tags.
    /// </summary>
    public static Frame Panel(Transform parent, Vector2 size, string title, Vector2 pos = default, bool richTitle = false, float titleSize = TitleSize)
    {
        var shadow = Ui.CreateImage(parent, "Shadow", Center, pos + new Vector2(0, -ShadowDrop), size + new Vector2(12, 12), Color.Black.WithAlpha(0.4f), PanelSprite);
        shadow.raycastTarget = false;
        var edge = Ui.CreateImage(parent, "Edge", Center, pos, size + new Vector2(RimWidth, RimWidth), Palette.PanelEdge, PanelSprite);
        edge.raycastTarget = false;
        var panel = Ui.CreateImage(parent, "Panel", Center, pos, size, Palette.Panel, PanelSprite);
        var band = Ui.CreateImage(panel.transform, "TitleBand", Top, new Vector2(0, -TitleBandInset), new Vector2(size.X - 80, TitleBandHeight), Palette.Ink.WithAlpha(0.45f), ButtonSprite);
        band.raycastTarget = false;
        var labelSize = new Vector2(size.X - 120, TitleBandHeight - 10);
        Label label = richTitle
            ? Ui.CreateRichLabel(band.transform, "Title", title, Center, Vector2.Zero, labelSize, titleSize, UiKit.Title, Palette.Gold)
            : Ui.CreateLabel(band.transform, "Title", title, Center, Vector2.Zero, labelSize, titleSize, UiKit.Title, Palette.Gold);
        label.outlineWidth = TitleOutline;
        label.outlineColor = Palette.Ink;
        return new Frame(panel, label);
    }

    /// <summary>
    /// A popup the popup manager shows and hides: a full-screen holder named <paramref name="name"/> that scales in,
    /// hidden, with a <see cref="Panel"/> in its middle.
    /// </summary>
    public static (BaseEffect view, Frame frame) Popup(Transform root, string name, Vector2 size, string title, bool richTitle = false, float titleSize = TitleSize)
    {
        var holder = Ui.CreateRect(root, name, Center, Vector2.Zero, Vector2.One);
        holder.Stretch();
        var frame = Panel(holder.transform, size, title, default, richTitle, titleSize);
        var fx = holder.gameObject.AddComponent<ScaleShowEffect>();
        fx._toValue = Vector3.One;
        fx._time = ShowSeconds;
        holder.gameObject.SetActive(false);
        return (fx, frame);
    }

    /// <summary>A chunky button standing on a darker lip; the caption is outlined in the lip's colour.</summary>
    public static Button BigButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Color lip,
        Action? onClick, out Label captionLabel, Sprite? icon = null, Feel feel = Feel.Squeeze)
    {
        var holder = Ui.CreateRect(parent, name, anchor, pos, size + new Vector2(0, 14));
        var lipImg = Ui.CreateImage(holder.transform, "Lip", Center, new Vector2(0, -7), size, lip, ButtonSprite);
        lipImg.raycastTarget = false;
        var b = Ui.CreateButton(holder.transform, "Button", caption, Center, new Vector2(0, 7), size, color, ButtonSprite, CaptionSize(size), onClick);
        captionLabel = b.transform.Find("Caption")!.gameObject.GetComponent<Label>()!;
        captionLabel.font = UiKit.Title;
        captionLabel.outlineWidth = 4;
        captionLabel.outlineColor = lip;
        if (icon is not null)
        {
            captionLabel.GetComponent<RectTransform>()!.Stretch(size.Y * 0.9f, 4, 8, 4);
            Ui.CreateImage(b.transform, "Icon", Left, new Vector2(size.Y * 0.62f, 0), new Vector2(size.Y * 0.6f), Color.White, icon).raycastTarget = false;
        }
        AddFeel(b, feel);
        // A button hidden by its screen takes its lip with it.
        var follow = lipImg.gameObject.AddComponent<LipFollows>();
        follow.button = b.gameObject;
        follow.lip = lipImg;
        return b;
    }

    public static Button BigButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Color lip,
        Action? onClick, Feel feel = Feel.Squeeze) =>
        BigButton(parent, name, caption, anchor, pos, size, color, lip, onClick, out _, null, feel);

    /// <summary>The caption's size for a button this tall: a little under half its height, so two-word captions fit.</summary>
    public static float CaptionSize(Vector2 size) => MathF.Round(size.Y * 0.41f);

    /// <summary>A round button with a white icon.</summary>
    public static Button RoundButton(Transform parent, string name, Vector2 anchor, Vector2 pos, float size, Color color, Sprite icon, Action? onClick, Feel feel = Feel.Squeeze)
    {
        var b = Ui.CreateButton(parent, name, null, anchor, pos, new Vector2(size), color, UiKit.Circle, onClick: onClick);
        var img = Ui.CreateImage(b.transform, "Icon", Center, Vector2.Zero, new Vector2(size * 0.62f), Color.White, icon);
        img.raycastTarget = false;
        AddFeel(b, feel);
        return b;
    }

    /// <summary>The red round close button on a panel's top-right corner.</summary>
    public static Button CloseButton(Transform panel, Action? onClick, Feel feel = Feel.Squeeze) =>
        RoundButton(panel, "Close", TopRight, ClosePosition, CloseSize, Palette.Red, Cross, onClick, feel);

    /// <summary>
    /// A small card or strip of the panel's kind (toasts, notices): the rim, with the panel's face inside it. Content
    /// added to the returned image draws over the face.
    /// </summary>
    public static Image Card(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float alpha = 1f, Sprite? sprite = null)
    {
        var rim = Ui.CreateImage(parent, name, anchor, pos, size, Palette.PanelEdge.WithAlpha(alpha), sprite ?? UiKit.Rounded);
        rim.raycastTarget = false;
        var face = Ui.CreateImage(rim.transform, "Face", Center, Vector2.Zero, size - new Vector2(RimWidth, RimWidth), Palette.Panel.WithAlpha(alpha), sprite ?? UiKit.Rounded);
        face.raycastTarget = false;
        return rim;
    }

    /// <summary>A dark rounded band lying on a panel (a row, a value's pill).</summary>
    public static Image Band(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float alpha = 0.45f, Sprite? sprite = null)
    {
        var band = Ui.CreateImage(parent, name, anchor, pos, size, Palette.Ink.WithAlpha(alpha), sprite ?? ButtonSprite);
        band.raycastTarget = false;
        return band;
    }

    private static void AddFeel(Button b, Feel feel)
    {
        if (feel == Feel.Grow) b.gameObject.AddComponent<ButtonEffect>();
        else b.gameObject.AddComponent<PressScale>().target = b;
    }
}
