/*
 * Builds the settings popup and the controls card in code and wires both to one SettingsPanel
 * component. Build creates that panel first, because the two builders hook its click handlers to
 * their buttons and then store the finished views, sliders and toggles in its fields. Both windows
 * come from the local Popup helper, which adds a dimming layer behind the frame. SliderRow and
 * SwitchRow put their control on the shared band from Row and set its starting value without
 * notifying listeners. Loading saved settings and reacting to changes are left to the panel.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Effects;
using Quorrel.Game.Screens;
using Quorrel.Game.Art;
using Quorrel.Game.Style;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Scenes;

/// <summary>The settings popup and the controls card, in the popups' one look.</summary>
public static class SettingsScene
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so offsets from Top are negative
    /// to go down and offsets from Bottom are positive to go up.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), TopRight = new(1f, 1f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);
    private static class Icons
    {
        /// <summary>
        /// Held in static fields so that the switch rows share one pair of sprites and the slider
        /// rows share one track.
        /// </summary>
        public static readonly Sprite SwitchOff = ScreenIcons.Shared.SwitchOff, SwitchOn = ScreenIcons.Shared.SwitchOn;
        /// <summary>
        /// 20 is half of the track's height of 40, which gives the bar fully round ends.
        /// </summary>
        public static readonly Sprite Track = Sprite.RoundedRect("SliderTrack", 20);
    }

    /// <summary>What the controls card lists: the mouse, the keyboard and a gamepad, each under its heading.</summary>
    public static readonly (string heading, string lines)[] Controls =
    [
        ("MOUSE", "Press, drag up and let go: throw.\nClick: press a button."),
        ("KEYBOARD", "Left / Right or A / D: aim.\nHold Space or Up: power; let go: throw.\nIn a popup: arrows or Tab move, Enter or Space press.\nEsc: asks whether to quit.   M: sound.\nF11: fullscreen.   F1: this card."),
        ("GAMEPAD", "Left stick: aim.\nHold A or a trigger: power; let go: throw.\nD-pad or LB / RB: move, A: press.\nB: asks whether to quit.   Start: menu."),
    ];

    /// <summary>
    /// Returns the panel with its view and control fields filled. The panel object has zero size
    /// and draws nothing itself; the two views are its siblings under root, not its children.
    /// </summary>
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
        var (view, frame) = Popup(root, "SettingsPopup", new Vector2(880, 1140), "SETTINGS");
        PopupStyle.CloseButton(frame, p.OnClickCloseSettings).gameObject.AddComponent<MainButton>();
        // Row centres are placed by hand: a row is 130 high, so the step of 160 from -290 to -450
        // leaves a gap of 30. A new row means moving the ones below it, the note and perhaps the
        // popup's height.
        p.musicSlider = SliderRow(frame, "Music", -290, "Music");
        p.effectsSlider = SliderRow(frame, "Effects", -450, "Effects");
        p.reducedMotionToggle = SwitchRow(frame, "ReducedMotion", -610, "Reduced motion", out _);
        p.fullscreenToggle = SwitchRow(frame, "Fullscreen", -760, "Fullscreen", out var fullRow);
        // The panel gets the whole row besides the toggle, so it can act on the band and its
        // caption together with the switch.
        p.fullscreenRow = fullRow;
        var note = Ui.CreateLabel(frame, "Note", "Reduced motion: no shaking view or camera, softer bounces.", Top, new Vector2(0, -870),
            new Vector2(760, 70), 34, UiKit.Text, Palette.Muted);
        note.wrap = true;
        PopupStyle.BigButton(frame, "Controls", "CONTROLS", Bottom, new Vector2(0, 110), new Vector2(620, 140), Palette.Blue, Palette.BlueLip, p.OnClickControls);
        p.settingsView = view;
    }

    private static void BuildControls(Transform root, SettingsPanel p)
    {
        var (view, frame) = Popup(root, "ControlsCard", new Vector2(960, 1150), "CONTROLS");
        PopupStyle.CloseButton(frame, p.OnClickCloseControls).gameObject.AddComponent<MainButton>();
        // y is the centre of the current heading, measured down from the top of the frame, and it
        // moves down by one section per pass.
        float y = -240f;
        foreach (var (heading, lines) in Controls)
        {
            // The height comes from the line breaks written in the text, not from wrapping. A line
            // too long for the 800-wide label would wrap and need more room than is counted here.
            int count = lines.Split('\n').Length;
            float height = 46f * count + 34f;
            // The band starts 40 below the heading's centre. For MOUSE, 2 lines give a height of
            // 126, so with y at -240 the band runs from -280 to -406.
            var band = PopupStyle.Band(frame, heading + "Band", Top, new Vector2(0, y - 40f - height * 0.5f), new Vector2(860, height), 0.35f);
            var title = Ui.CreateLabel(frame, heading, heading, Top, new Vector2(0, y), new Vector2(800, 60), 46, UiKit.Title, Palette.Gold);
            title.outlineWidth = 4;
            title.outlineColor = Palette.Ink;
            var text = Ui.CreateLabel(band.transform, "Text", lines, Center, Vector2.Zero, new Vector2(800, height - 20f), 36, UiKit.Text, Palette.Text, TextAlignment.Left);
            text.wrap = true;
            // The extra 90 covers the 40 above the band and 50 down to the next heading. The
            // headings land at -240, -456 and -810, and the last band ends at -1068, inside the
            // card's 1150.
            y -= height + 90f;
        }
        p.controlsView = view;
    }

    /// <summary>A popup in the one look, dimming and blocking what is under it: the card also opens over play, where no other popup has dimmed the screen.</summary>
    private static (BaseEffect view, Transform panel) Popup(Transform root, string name, Vector2 size, string title)
    {
        var (view, frame) = PopupStyle.Popup(root, name, size, title);
        var dim = Ui.CreateImage(view.transform, "Dim", Center, Vector2.Zero, Vector2.One, Palette.Dim.WithAlpha(0.45f));
        dim.GetComponent<RectTransform>()!.Stretch();
        // First among its siblings, the dim layer draws behind the frame. Left at the end it would
        // cover the popup and take its clicks.
        dim.transform.SetSiblingIndex(0);
        return (view, frame.transform);
    }

    /// <summary>
    /// The caption spans 30 to 350 from the band's left edge, which leaves the right side free for
    /// the control that the caller adds.
    /// </summary>
    private static Image Row(Transform panel, string name, float y, string text)
    {
        var row = PopupStyle.Band(panel, name + "Row", Top, new Vector2(0, y), new Vector2(780, 130), 0.35f);
        Ui.CreateLabel(row.transform, "Text", text, Left, new Vector2(190, 0), new Vector2(320, 80), 48, UiKit.Title, Palette.Text, TextAlignment.Left);
        return row;
    }

    /// <summary>
    /// The order matters at the end: fill and handle are assigned before the value is set, so the
    /// slider already knows its parts when it receives 1.
    /// </summary>
    private static Slider SliderRow(Transform panel, string name, float y, string text)
    {
        var row = Row(panel, name, y, text);
        var track = Ui.CreateImage(row.transform, name + "Slider", Right, new Vector2(-230, 0), new Vector2(380, 40), Palette.Well, Icons.Track);
        // A plain bar inside the pill: a filled image stretches its sprite whole, so it has none.
        var fill = Ui.CreateImage(track.transform, "Fill", Center, Vector2.Zero, new Vector2(356, 18), Palette.Gold);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var knob = Ui.CreateImage(track.transform, "Knob", Left, Vector2.Zero, new Vector2(74, 74), Color.White, UiKit.Circle);
        knob.raycastTarget = false;
        // The track answers taps on a finger's width above and below it.
        var hit = Ui.CreateImage(track.transform, "Hit", Center, Vector2.Zero, new Vector2(420, 110), Color.Clear);
        // The hit area is 420 by 110 around a track of 380 by 40, so it adds 35 above and below
        // and 20 at either end. It is clear but still catches the pointer, and as a child of the
        // track it belongs to the same slider.
        hit.raycastTarget = true;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.fill = fill;
        slider.handle = knob.GetComponent<RectTransform>();
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    /// <summary>
    /// Hands the row's object back through row, for a caller that needs the whole line as well as
    /// the toggle.
    /// </summary>
    private static Toggle SwitchRow(Transform panel, string name, float y, string text, out GameObject row)
    {
        var r = Row(panel, name, y, text);
        row = r.gameObject;
        var bg = Ui.CreateImage(r.transform, name + "Toggle", Right, new Vector2(-120, 0), new Vector2(176, 96), Color.White, Icons.SwitchOff);
        // The "on" picture lies exactly over the "off" one at the same size, so showing or hiding
        // this one graphic is enough to flip the switch. It ignores the pointer, leaving taps to
        // the background.
        var on = Ui.CreateImage(bg.transform, "On", Center, Vector2.Zero, new Vector2(176, 96), Color.White, Icons.SwitchOn);
        on.raycastTarget = false;
        var toggle = bg.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = on;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }
}
