/*
 * Builds the settings popup and the controls card and returns the SettingsPanel that drives them.
 * Build puts the panel on an object of its own; BuildSettings and BuildControls then each make a
 * view through Popup, fill its frame and store the view in the panel's fields, along with the
 * sliders and switches. The views start inactive and are not children of the panel's object, so
 * the panel reaches them through those fields. The row and button helpers give both popups the
 * same look.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Effects;
using Quorrel.Game.Screens;
using L = Quorrel.Game.Scenes.ScreensLayout;

namespace Quorrel.Game.Scenes;

/// <summary>The settings popup and the controls card, in the popups' one look.</summary>
public static class SettingsScene
{
    /// <summary>
    /// Anchors are fractions of the parent with y up, so offsets from Top are negative to go down
    /// into the frame and offsets from Bottom are positive.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), TopRight = new(1f, 1f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);
    private static readonly Sprite PanelSprite = Sprite.RoundedRect("Panel", 56);
    private static readonly Sprite ButtonSprite = Sprite.RoundedRect("Button", 40);
    private static readonly Sprite PillSprite = Sprite.RoundedRect("Pill", 52);

    /// <summary>
    /// Created once and shared by both close buttons and both switch rows.
    /// </summary>
    private static class Icons
    {
        public static readonly Sprite Cross = ScreenIcons.Cross();
        public static readonly Sprite SwitchOff = ScreenIcons.Switch(false), SwitchOn = ScreenIcons.Switch(true);
    }

    /// <summary>What the controls card lists: the mouse, the keyboard and a gamepad.</summary>
    public const string ControlsText =
        "MOUSE\n" +
        "Press, drag up and let go: throw. Click: press a button.\n\n" +
        "KEYBOARD\n" +
        "Left / Right or A / D: aim.  Hold Space or Up: power, let go: throw.\n" +
        "In a popup: arrows or Tab move, Enter or Space press.\n" +
        "Esc: asks whether to quit.  M: sound.  F11: fullscreen.  F1: this card.\n\n" +
        "GAMEPAD\n" +
        "Left stick: aim.  Hold A or a trigger: power, let go: throw.\n" +
        "D-pad: move, A: press.  B: asks whether to quit.  Start: menu.";

    public static SettingsPanel Build(Transform root)
    {
        // The views sit among the popups, so each comes up over whatever was opened before it.
        var panel = Ui.CreateRect(root, "Settings", Center, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<SettingsPanel>();
        BuildSettings(root, panel);
        BuildControls(root, panel);
        return panel;
    }

    private static void BuildSettings(Transform root, SettingsPanel p)
    {
        // Rows are 130 high and placed by their centre from the frame's top: the first spans -225
        // to -355, the last -695 to -825. The note ends at -905 and the button begins at -1043, so
        // one more row needs a taller frame or new offsets.
        var (view, frame) = Popup(root, "SettingsPopup", new Vector2(880, 1240), "SETTINGS");
        CloseButton(frame, p.OnClickCloseSettings).gameObject.AddComponent<MainButton>();
        p.musicSlider = SliderRow(frame, "Music", -290, "Music");
        p.effectsSlider = SliderRow(frame, "Effects", -450, "Effects");
        p.reducedMotionToggle = SwitchRow(frame, "ReducedMotion", -610, "Reduced motion", out _);
        p.fullscreenToggle = SwitchRow(frame, "Fullscreen", -760, "Fullscreen", out var fullRow);
        // The whole row is handed over, not just the switch, so the panel can treat caption and
        // switch as one object.
        p.fullscreenRow = fullRow;
        var note = Ui.CreateLabel(frame, "Note", "Reduced motion: no shaking view or camera, softer bounces.", Top, new Vector2(0, -870),
            new Vector2(760, 70), 34, UiKit.Text, UiKit.Muted);
        note.wrap = true;
        BigButton(frame, "Controls", "CONTROLS", Bottom, new Vector2(0, 120), new Vector2(620, 140), L.Blue, L.BlueLip, p.OnClickControls);
        p.settingsView = view;
    }

    private static void BuildControls(Transform root, SettingsPanel p)
    {
        var (view, frame) = Popup(root, "ControlsCard", new Vector2(960, 1240), "CONTROLS");
        CloseButton(frame, p.OnClickCloseControls).gameObject.AddComponent<MainButton>();
        var band = Ui.CreateImage(frame, "Band", Top, new Vector2(0, -640), new Vector2(860, 900), L.Ink.WithAlpha(0.35f), ButtonSprite);
        band.raycastTarget = false;
        // The text has eleven lines before wrapping. At size 38 the 860 units of height hold about
        // 22 at best, so check the fit when adding lines.
        var text = Ui.CreateLabel(band.transform, "Text", ControlsText, Center, Vector2.Zero, new Vector2(800, 860), 38, UiKit.Text, Color.White, TextAlignment.Left);
        text.wrap = true;
        p.controlsView = view;
    }

    /// <summary>A full-screen holder that scales in, dimming and blocking what is under it, with a titled panel.</summary>
    private static (BaseEffect view, Transform panel) Popup(Transform root, string name, Vector2 size, string title)
    {
        var holder = Ui.CreateRect(root, name, Center, Vector2.Zero, Vector2.One);
        holder.Stretch();
        // Its own dimming: the card also opens over play, where no other popup has dimmed the screen.
        var dim = Ui.CreateImage(holder.transform, "Dim", Center, Vector2.Zero, Vector2.One, L.Dim.WithAlpha(0.45f));
        dim.GetComponent<RectTransform>()!.Stretch();
        // Shadow, edge and panel are stacked back to front. The edge is 10 larger than the panel,
        // so 5 show on each side; the shadow is 12 larger and 18 lower, so it reaches 24 below the
        // panel.
        var shadow = Ui.CreateImage(holder.transform, "Shadow", Center, new Vector2(0, -18), size + new Vector2(12, 12), Color.Black.WithAlpha(0.4f), PanelSprite);
        // Decoration opts out of raycasts here; Dim and Panel do not, which is how the popup
        // blocks what is under it.
        shadow.raycastTarget = false;
        var edge = Ui.CreateImage(holder.transform, "Edge", Center, Vector2.Zero, size + new Vector2(10, 10), L.PanelEdge, PanelSprite);
        edge.raycastTarget = false;
        var panel = Ui.CreateImage(holder.transform, "Panel", Center, Vector2.Zero, size, L.PanelColor, PanelSprite);
        var band = Ui.CreateImage(panel.transform, "TitleBand", Top, new Vector2(0, -95), new Vector2(size.X - 80, 130), L.Ink.WithAlpha(0.45f), ButtonSprite);
        band.raycastTarget = false;
        var label = Ui.CreateLabel(band.transform, "Title", title, Center, Vector2.Zero, new Vector2(size.X - 120, 120), 80, UiKit.Title, L.Gold);
        label.outlineWidth = 6;
        label.outlineColor = L.Ink;
        var fx = holder.gameObject.AddComponent<ScaleShowEffect>();
        fx._toValue = Vector3.One;
        fx._time = 0.32f;
        // Callers fill the returned panel after this, so the contents are added under a holder
        // that is already inactive.
        holder.gameObject.SetActive(false);
        return (fx, panel.transform);
    }

    private static Button CloseButton(Transform panel, Action onClick)
    {
        // The centre lies 20 left of the panel's corner and 10 above it, so the button juts out 35
        // to the right and 65 upward.
        var b = Ui.CreateButton(panel, "Close", null, TopRight, new Vector2(-20, 10), new Vector2(110), L.Red, UiKit.Circle, onClick: onClick);
        Ui.CreateImage(b.transform, "Icon", Center, Vector2.Zero, new Vector2(110 * 0.62f), Color.White, Icons.Cross).raycastTarget = false;
        b.gameObject.AddComponent<PressScale>().target = b;
        return b;
    }

    private static Button BigButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Color lip, Action onClick)
    {
        // The holder is 14 taller than the button. The button sits 7 above the middle and the lip
        // 7 below, so a strip of 14 shows along the bottom.
        var holder = Ui.CreateRect(parent, name, anchor, pos, size + new Vector2(0, 14));
        Ui.CreateImage(holder.transform, "Lip", Center, new Vector2(0, -7), size, lip, ButtonSprite).raycastTarget = false;
        var b = Ui.CreateButton(holder.transform, "Button", caption, Center, new Vector2(0, 7), size, color, ButtonSprite, 58, onClick);
        // The caption is looked up by the child's name; if none matches, the button still works
        // but its text keeps the default style.
        if (b.transform.Find("Caption")?.gameObject.GetComponent<Label>() is { } cap)
        {
            cap.font = UiKit.Title;
            cap.outlineWidth = 4;
            cap.outlineColor = lip;
        }
        b.gameObject.AddComponent<PressScale>().target = b;
        return b;
    }

    private static Image Row(Transform panel, string name, float y, string text)
    {
        var row = Ui.CreateImage(panel, name + "Row", Top, new Vector2(0, y), new Vector2(780, 130), L.Ink.WithAlpha(0.35f), ButtonSprite);
        row.raycastTarget = false;
        // Within the 780-wide row the text takes 30 to 350 and a slider's track 360 to 740, so a
        // wider caption box has only 10 units to grow.
        Ui.CreateLabel(row.transform, "Text", text, Left, new Vector2(190, 0), new Vector2(320, 80), 48, UiKit.Title, Color.White, TextAlignment.Left);
        return row;
    }

    private static Slider SliderRow(Transform panel, string name, float y, string text)
    {
        var row = Row(panel, name, y, text);
        var track = Ui.CreateImage(row.transform, name + "Slider", Right, new Vector2(-230, 0), new Vector2(380, 34), L.Ink.WithAlpha(0.85f), PillSprite);
        var fill = Ui.CreateImage(track.transform, "Fill", Center, Vector2.Zero, new Vector2(380, 34), L.Gold, PillSprite);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var knob = Ui.CreateImage(track.transform, "Knob", Left, Vector2.Zero, new Vector2(74, 74), Color.White, UiKit.Circle);
        knob.raycastTarget = false;
        // The track answers taps on a finger's width above and below it.
        var hit = Ui.CreateImage(track.transform, "Hit", Center, Vector2.Zero, new Vector2(420, 110), Color.Clear);
        hit.raycastTarget = true;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.fill = fill;
        slider.handle = knob.GetComponent<RectTransform>();
        // Set once fill and handle are assigned, so both can follow the value, and without
        // notifying, since building the row is not a change by the player.
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    private static Toggle SwitchRow(Transform panel, string name, float y, string text, out GameObject row)
    {
        var r = Row(panel, name, y, text);
        row = r.gameObject;
        var bg = Ui.CreateImage(r.transform, name + "Toggle", Right, new Vector2(-120, 0), new Vector2(176, 96), Color.White, Icons.SwitchOff);
        // The off picture stays as the background; the on picture has the same size and covers it
        // when the toggle shows its graphic.
        var on = Ui.CreateImage(bg.transform, "On", Center, Vector2.Zero, new Vector2(176, 96), Color.White, Icons.SwitchOn);
        on.raycastTarget = false;
        var toggle = bg.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = on;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }
}
