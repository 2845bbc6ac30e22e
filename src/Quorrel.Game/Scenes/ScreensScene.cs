/*
 * Builds the game's own screens on four canvases: floating texts (order 5), the HUD (10), the
 * popups (20) and the keyboard focus ring (1100). Build creates a UIController on the HUD and a
 * PopUpController on the popup canvas; the smaller builders fill in their fields and bind buttons
 * to the UIController's handlers. The order matters: the HUD comes before the popups, whose
 * buttons call its controller, and the settings come after the menu that opens them. Most builders
 * return the piece their caller has to keep, such as an effect, a toggle or a label.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Screens;
using L = Quorrel.Game.Scenes.ScreensLayout;
using Quorrel.Game.Art;
using Quorrel.Game.Style;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The game screen in code: the HUD (score, bug currency, menu button, start-screen buttons, swipe hint, aim ruler),
/// the floating texts over the board, and the popups with their dimming layer and manager.
/// </summary>
public static class ScreensScene
{
    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at its lower left. Positions are offsets
    /// from the anchor, so under Top a negative y goes down, and under BottomRight a negative x
    /// goes inwards.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    private static readonly Sprite ButtonSprite = PopupStyle.ButtonSprite;
    private static readonly Sprite PillSprite = PopupStyle.PillSprite;

    // Painted once per process: every scene built afterwards (tests, galleries) shares them.
    private static class Icons
    {
        /// <summary>
        /// Sprites read from ScreenIcons.Shared are the same objects its other users get; those
        /// made by a method call are held here so that later scenes do not call it again.
        /// </summary>
        public static readonly Sprite Bug = ScreenIcons.Shared.Bug;
        public static readonly Sprite Chevron = ScreenIcons.Shared.Chevron;
        public static readonly Sprite Finger = ScreenIcons.Finger();
        public static readonly Sprite Glow = ScreenIcons.Shared.Glow;
        public static readonly Sprite HighScore = ScreenIcons.Shared.HighScore;
        public static readonly Sprite Menu = ScreenIcons.Menu();
        public static readonly Sprite Score = ScreenIcons.Score();
        public static readonly Sprite Shade = ScreenIcons.Shade();
        public static readonly Sprite Shop = ScreenIcons.Shop();
        public static readonly Sprite Speaker = ScreenIcons.Speaker();
        public static readonly Sprite Statistics = ScreenIcons.Statistics();
        public static readonly Sprite Vibration = ScreenIcons.Vibration();
        public static readonly Sprite SpeakerOff = ScreenIcons.SpeakerOff();
        public static readonly Sprite VibrationOff = ScreenIcons.VibrationOff();
        public static readonly Sprite SwitchOff = ScreenIcons.Shared.SwitchOff, SwitchOn = ScreenIcons.Shared.SwitchOn;
    }

    /// <summary>
    /// The pieces a caller needs after building. The canvases of the popups and floating texts are
    /// not listed, but can be reached through their controllers' objects.
    /// </summary>
    public sealed class Built
    {
        public required UIController ui;
        public required PopUpController popups;
        public required FloatingTextController floatingTexts;
        public required Canvas hud;
    }

    /// <summary>
    /// The game manager may be null: it is only stored on the UIController here, so the screens can
    /// be built without a game.
    /// </summary>
    public static Built Build(Scene scene, GameManager? gm = null)
    {
        var floating = BuildFloatingTexts(scene);
        var hud = Ui.CreateCanvas(scene, "GameScreen", UiKit.ReferenceResolution, 0.5f, sortingOrder: 10);
        var ui = hud.gameObject.AddComponent<UIController>();
        ui.gameManager = gm;
        ui.privacyPolicyUrl = L.PrivacyPolicyUrl;
        BuildHud(scene, hud.transform, ui);

        var popCanvas = Ui.CreateCanvas(scene, "Popups", UiKit.ReferenceResolution, 0.5f, sortingOrder: 20);
        var pc = popCanvas.gameObject.AddComponent<PopUpController>();
        BuildPopups(popCanvas.transform, pc, ui);
        // Both controllers drive the same dimming image. BuildPopups creates it, so this must come
        // after that call or the UIController would be given the value from before it existed.
        ui.fadeImg = pc.fadeImg;
        ShopScene.Build(scene, ui, pc, hud, popCanvas.transform);
        var settings = SettingsScene.Build(popCanvas.transform);
        // Binds the menu's SETTINGS button, which was built with an empty action because the
        // settings did not exist yet. The lookup goes by object names, Panel, Settings, Button; if
        // one is renamed, Find comes back empty and the scene fails here while building, since the
        // ! marks check nothing at run time.
        pc.menuPopupAndroid!.transform.Find("Panel")!.Find("Settings")!.Find("Button")!.gameObject.GetComponent<Button>()!.onClick.AddListener(settings.OnClickSettings);
        // Needs the settings object, whose controls card the keyboard handler toggles.
        BuildKeyControls(scene).toggleControlsCard = settings.ToggleControlsCard;
        // The menu's privacy page says here when no browser could open it.
        NoticesScene.BuildOpenNotice(scene);
        return new Built { ui = ui, popups = pc, floatingTexts = floating, hud = hud };
    }

    /// <summary>
    /// Created once and shared by the scenes built afterwards, like the icons.
    /// </summary>
    private static readonly Sprite FocusFrame = FocusRing.FrameSprite("FocusFrame", 44, 9);

    private static KeyControls BuildKeyControls(Scene scene)
    {
        // Order 1100 keeps the ring above the HUD, the popups, the outreach overlays and the
        // loading screen, so it can frame a control on any of them.
        var canvas = Ui.CreateCanvas(scene, "Focus", UiKit.ReferenceResolution, 0.5f, sortingOrder: 1100);
        var keys = canvas.gameObject.AddComponent<KeyControls>();
        var ring = Ui.CreateImage(canvas.transform, "FocusRing", BottomLeft, Vector2.Zero, new Vector2(100, 100), Palette.Gold, FocusFrame);
        // Sliced drawing stretches the middle of the sprite and keeps its border, so the frame
        // stays equally thick around controls of different sizes.
        ring.type = ImageType.Sliced;
        ring.raycastTarget = false;
        // Hidden until there is a focused control to frame; the 100 by 100 size is just where it
        // starts.
        ring.enabled = false;
        canvas.gameObject.AddComponent<FocusRing>().ring = ring;
        return keys;
    }

    private static void BuildHud(Scene scene, Transform root, UIController ui)
    {
        var shade = Ui.CreateImage(root, "TopShade", Top, Vector2.Zero, new Vector2(100, 420), Color.Black.WithAlpha(0.42f), Icons.Shade);
        shade.raycastTarget = false;
        var shadeRt = shade.GetComponent<RectTransform>()!;
        // Anchoring from 0 to 1 across the top makes the width follow the screen. The size then
        // means the difference from the anchors' span, so the 100 given at creation has to be
        // replaced by 0 for an exact fit; the pivot at the top edge lets the 420 units hang down.
        shadeRt.anchorMin = new Vector2(0, 1);
        shadeRt.anchorMax = new Vector2(1, 1);
        shadeRt.pivot = new Vector2(0.5f, 1f);
        shadeRt.sizeDelta = new Vector2(0, 420);

        // The pill and its bug icon are passed on to AddBugReward at the end, as the target of the
        // flying reward.
        var (pill, bug) = AddCurrency(root, ui);
        // Menu button, top right.
        var menu = PopupStyle.RoundButton(root, "MenuButton", TopRight, new Vector2(-96, -111), 112, Palette.Ink.WithAlpha(0.72f), Icons.Menu, ui.OnClickMenu);
        _ = menu;
        AddScore(root, ui);

        // Start-screen buttons, standing only while the run has no point.
        ui.shop = StartButton(root, "ShopButton", BottomLeft, new Vector2(150, 190), "SHOP", Palette.Gold, Icons.Shop, ui.OnClickShop);
        ui.statistic = StartButton(root, "StatisticButton", BottomRight, new Vector2(-150, 190), "STATS", Palette.Blue, Icons.Statistics, ui.OnClickShowStatistic);

        // Placed after the start buttons and before the hint, which fixes its layer between them.
        BuildKeyThrow(root);

        // The hint is built with its endless tweens and then switched off; the controller turns
        // the whole object on and off.
        ui.Tutorial = BuildHint(root);
        ui.Tutorial.SetActive(false);
        AddRuler(scene, root, ui);
        // Has to stay the last call here: later children draw over earlier ones, and the reward
        // must pass above the score and the buttons.
        AddBugReward(root, pill, bug);
    }

    // Bug currency: a pill with the bug and the amount.
    private static (Image pill, Image bug) AddCurrency(Transform root, UIController ui)
    {
        var pill = Ui.CreateImage(root, "Currency", TopLeft, new Vector2(40, -56), new Vector2(300, 110), Palette.Ink.WithAlpha(0.72f), PillSprite);
        var pillRt = pill.GetComponent<RectTransform>()!;
        // Puts the pivot at the top left, so (40, -56) is the pill's corner. With a height of 110
        // its middle is at -111, level with the menu button on the other side.
        pillRt.pivot = new Vector2(0, 1);
        pill.raycastTarget = false;
        var bug = Ui.CreateImage(pill.transform, "BugIcon", new Vector2(0, 0.5f), new Vector2(62, 2), new Vector2(96, 96), Color.White, Icons.Bug);
        bug.raycastTarget = false;
        // The bug covers x 14 to 110 inside the pill and this label 115 to 295, so a long amount
        // has 180 units before it reaches the pill's right end at 300.
        ui.textCurrency = Ui.CreateLabel(pill.transform, "Amount", "0", new Vector2(0, 0.5f), new Vector2(205, 0), new Vector2(180, 90), 64, UiKit.Number,
            Color.White, TextAlignment.Left);
        return (pill, bug);
    }

    // Streak halo, flash copy and the score itself.
    private static void AddScore(Transform root, UIController ui)
    {
        // Created before the two score labels so that it lies behind them. It starts clear and
        // disabled; ScoreGlow takes care of showing it.
        var glow = Ui.CreateImage(root, "ScoreGlow", Top, new Vector2(0, -330), new Vector2(760, 460), Color.Clear, Icons.Glow);
        glow.raycastTarget = false;
        glow.enabled = false;
        // Has the same place, box and font size as the score, so the flash swells exactly over it.
        // A change to one label's layout must be made to the other.
        ui.ScoreTextFade = Ui.CreateLabel(root, "ScoreTextFade", "0", Top, new Vector2(0, -330), new Vector2(1000, 300), L.ScoreFontSize, L.ScoreFlash,
            new Color(1f, 1f, 1f, 0f));
        // The group's alpha multiplies the label's own, so with ScoreFlashAlpha at 0 nothing is
        // drawn, however far the controller fades the label in.
        ui.ScoreTextFade.gameObject.AddComponent<CanvasGroup>().alpha = L.ScoreFlashAlpha;
        ui.ScoreTextFade.gameObject.SetActive(false);
        ui.ScoreText = Ui.CreateRichLabel(root, "ScoreText", "0", Top, new Vector2(0, -330), new Vector2(1000, 300), L.ScoreFontSize, L.ScoreNormal);
        // Kept so that the controller can put the plain look back when a streak look ends.
        ui.ScoreTextNormal = L.ScoreNormal;
        ui.lstScoreTextSpeedFontAssets.AddRange(L.ScoreStreak);
        ui.animCurve = L.FlashCurve();
        var g = glow.gameObject.AddComponent<ScoreGlow>();
        g.glow = glow;
        g.score = ui.ScoreText;
        // Fonts and colours are matched by index: streak look 2 goes with glow colour 2. Both
        // lists have four entries and must keep the same length and order, and the controller's
        // list above comes from the same fonts.
        g.streakFonts.AddRange(L.ScoreStreak);
        g.colors = L.StreakGlow;
    }

    // Aim ruler: a layer whose origin is the screen's lower-left corner, points placed in pixels.
    private static void AddRuler(Scene scene, Transform root, UIController ui)
    {
        // With no size and both anchor and pivot at the lower left, the layer's zero point is the
        // screen's corner, so a point's position needs no offset.
        var rulerRt = Ui.CreateRect(root, "Ruler", BottomLeft, Vector2.Zero, Vector2.Zero);
        rulerRt.pivot = Vector2.Zero;
        ui.ruler = rulerRt.transform;
        rulerRt.gameObject.SetActive(false);
        // Registers a recipe under the name "Point" instead of creating the dots here. The name is
        // the key for getting them, so it must match the one the ruler's user asks for. A new dot
        // has no parent and shows on the ruler once it is put there.
        scene.pools.RegisterTemplate("Point", s =>
        {
            var go = s.CreateObject("Point");
            var rt = go.AddComponent<RectTransform>().Place(Center, Vector2.Zero, new Vector2(30, 30));
            _ = rt;
            var img = go.AddComponent<Image>();
            img.sprite = UiKit.Circle;
            img.color = Color.White.WithAlpha(0.9f);
            // The dots lie along the aim, where the player's finger is, and must not catch its
            // input.
            img.raycastTarget = false;
            return go;
        });
    }

    // A killed bug's "+1" flies into the counter, over everything else on the HUD.
    private static void AddBugReward(Transform root, Image pill, Image bug)
    {
        // Starts at the lower-left corner and switched off; the flight places it at the killed
        // bug.
        var reward = Ui.CreateLabel(root, "BugReward", "+1", BottomLeft, Vector2.Zero, new Vector2(160, 90), 72, L.BugWord);
        reward.raycastTarget = false;
        reward.gameObject.SetActive(false);
        // Goes on the HUD root and not on the label, because the label is inactive between rewards
        // while its flight has to be ready for the next one.
        var flight = root.gameObject.AddComponent<Quorrel.Game.Effects.BugRewardFlight>();
        flight.label = reward;
        // The reward flies to the bug icon, but the whole pill makes the pop on arrival.
        flight.target = bug.rectTransform;
        flight.pop = pill.transform;
    }

    // The keyboard's and pad's throw: a power gauge beside the knife while charging, and marks along the aim.
    private static void BuildKeyThrow(Transform root)
    {
        // Stays active and carries the KeyThrow component, while the gauge and the marks beneath
        // it are switched on as they are needed.
        var holder = Ui.CreateRect(root, "KeyThrow", BottomLeft, Vector2.Zero, new Vector2(10, 10));
        var keys = holder.gameObject.AddComponent<Quorrel.Game.Throwing.KeyThrow>();
        // A group of its own, so the gauge can be moved and hidden as one piece without touching
        // the aim marks. The track and caption sit 170 units to its right, which leaves the thrown
        // object at the gauge's origin uncovered.
        var gauge = Ui.CreateRect(holder.transform, "Gauge", BottomLeft, Vector2.Zero, new Vector2(10, 10));
        var track = Ui.CreateImage(gauge.transform, "Track", Center, new Vector2(170, 150), new Vector2(58, 300), Palette.Ink.WithAlpha(0.72f), PillSprite);
        track.raycastTarget = false;
        // Leaves a margin of 12 units inside the 58 by 300 track. The fill amount runs from 0 to
        // 1, so half power shows 138 of the 276 units.
        var fill = Ui.CreateImage(track.transform, "Fill", Center, Vector2.Zero, new Vector2(34, 276), Palette.Gold);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var label = Ui.CreateLabel(gauge.transform, "Caption", "POWER", Center, new Vector2(170, -30), new Vector2(200, 50), 34, UiKit.Title, Color.White);
        label.outlineWidth = 4;
        label.outlineColor = Palette.Ink;
        gauge.gameObject.SetActive(false);
        keys.gauge = gauge.gameObject;
        keys.gaugeFill = fill;
        for (int i = 0; i < 5; i++)
        {
            // The marks get smaller and fainter by index: mark 0 is 26 wide at alpha 0.95, mark 4
            // is 18 wide at 0.47. They are listed in this order, so the aim reads as fading with
            // distance when index 0 is placed nearest.
            var mark = Ui.CreateImage(holder.transform, "AimMark" + i, BottomLeft, Vector2.Zero, new Vector2(26 - i * 2, 26 - i * 2), Palette.Gold.WithAlpha(0.95f - i * 0.12f), UiKit.Circle);
            mark.raycastTarget = false;
            mark.gameObject.SetActive(false);
            keys.aimMarks.Add(mark.GetComponent<RectTransform>()!);
        }
    }

    /// <summary>
    /// Builds a round button with a shadow and a caption under one holder, and returns the holder's
    /// scale effect. The caller stores that effect, not the button, so showing or hiding it moves
    /// all three parts together.
    /// </summary>
    private static BaseEffect StartButton(Transform parent, string name, Vector2 anchor, Vector2 pos, string caption, Color color, Sprite icon, Action onClick)
    {
        var holder = Ui.CreateRect(parent, name, anchor, pos, new Vector2(210, 250));
        // Centred 10 units below the button of the same size, so the shadow shows as a rim along
        // its lower edge.
        var lip = Ui.CreateImage(holder.transform, "Lip", Center, new Vector2(0, 22), new Vector2(184, 184), Color.Black.WithAlpha(0.35f), UiKit.Circle);
        lip.raycastTarget = false;
        var b = PopupStyle.RoundButton(holder.transform, "Button", Center, new Vector2(0, 32), 184, color, icon, onClick);
        b.GetComponent<Image>()!.color = color;
        var label = Ui.CreateLabel(holder.transform, "Caption", caption, Center, new Vector2(0, -95), new Vector2(240, 60), 48, UiKit.Title);
        label.outlineWidth = 5;
        label.outlineColor = Palette.Ink;
        var fx = holder.gameObject.AddComponent<ScaleShowEffect>();
        fx._toValue = Vector3.One;
        fx._time = 0.3f;
        return fx;
    }

    /// <summary>
    /// Builds the swipe hint: a faint track, three pulsing chevrons, a finger that glides upwards,
    /// and the words on both sides. The tweens loop without end, so nothing has to restart them.
    /// </summary>
    private static GameObject BuildHint(Transform root)
    {
        // Raised clear of the start buttons: the line must not crowd the SHOP and STATS buttons on a narrow screen.
        var hint = Ui.CreateRect(root, "SwipeHint", Bottom, new Vector2(0, 640), new Vector2(600, 700));
        var track = Ui.CreateImage(hint.transform, "Track", Center, new Vector2(0, 20), new Vector2(26, 430), Color.White.WithAlpha(0.18f), UiKit.RoundedSmall);
        track.raycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            var chev = Ui.CreateImage(hint.transform, "Chevron" + i, Center, new Vector2(0, 150 + i * 70), new Vector2(110, 110), Color.White, Icons.Chevron);
            chev.raycastTarget = false;
            chev.alpha = 0.25f;
            // Each chevron swings between alpha 0.25 and 0.95, taking 0.45 s each way. The starts
            // are 0, 0.18 and 0.36 s from the lowest to the highest, so the light seems to run
            // upwards; equal delays would make them blink together.
            Tween.Fade(chev, 0.95f, 0.45f).SetDelay(i * 0.18f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        var finger = Ui.CreateImage(hint.transform, "Finger", Center, new Vector2(0, -130), new Vector2(150, 150), Color.White, Icons.Finger);
        finger.raycastTarget = false;
        // The finger climbs from -130 to 170 in 1.1 s and then jumps back. The fade below has the
        // same duration, easing and restart, so the finger is faint when it jumps; changing just
        // one of the two would let them drift apart.
        Tween.AnchorPos(finger.GetComponent<RectTransform>()!, new Vector2(0, 170), 1.1f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Restart);
        Tween.Fade(finger, 0.15f, 1.1f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Restart);
        // The words split beside the chevrons, "SWIPE UP" on the left and "TO THROW" on the right: under them they
        // crossed the waiting knife's blade, and above them there is no room below the board at level 0.
        foreach (var (name, words, x, align) in new[] { ("TextLeft", "SWIPE UP", -L.SwipeHintTextGap, TextAlignment.Right), ("TextRight", "TO THROW", L.SwipeHintTextGap, TextAlignment.Left) })
        {
            // The position is the box's middle, so half the width of 320 is added outwards: the
            // left box is centred at -80 - 160 = -240 and ends at -80, the right one at 240 and
            // starts at 80. Aligning each towards the middle keeps the gap equal whatever the
            // length of the words.
            var text = Ui.CreateLabel(hint.transform, name, words, Center, new Vector2(x + (align == TextAlignment.Right ? -1 : 1) * L.SwipeHintTextSize.X / 2, L.SwipeHintTextY),
                L.SwipeHintTextSize, L.SwipeHintFontSize, UiKit.Title, Color.White, align);
            text.outlineWidth = 5;
            text.outlineColor = Palette.Ink;
        }
        return hint.gameObject;
    }

    /// <summary>
    /// Sets up the canvas for texts over the board. At order 5 it lies under the HUD, so a rising
    /// text passes behind the score and the buttons.
    /// </summary>
    private static FloatingTextController BuildFloatingTexts(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "FloatingTexts", UiKit.ReferenceResolution, 0.5f, sortingOrder: 5);
        var c = canvas.gameObject.AddComponent<FloatingTextController>();
        c.parent = canvas.transform;
        // A function instead of a finished object: the controller calls it with the parent it
        // wants, and gets an inactive text with its fonts set.
        c.templateCombo = parent =>
        {
            var t = MakeText<FloatingTextCombo>(parent, "FloatingTextCombo");
            // The four fonts belong to rising combo lengths, and the text picks among them; a new
            // combo look needs a field there as well as a font here.
            t.textFontCombo3 = L.Combo3;
            t.textFontCombo6 = L.Combo6;
            t.textFontCombo10 = L.Combo10;
            t.textFontCombo11 = L.Combo11;
            return t;
        };
        c.templateBugKill = parent =>
        {
            var t = MakeText<FloatingTextBugKill>(parent, "FloatingTextBugKill");
            t.textFont = L.BugWord;
            return t;
        };
        return c;
    }

    /// <summary>
    /// Creates the holder, label and settings shared by the floating texts; the callers add the
    /// fonts of their own type. The result is inactive, so whoever uses it has to switch it on.
    /// </summary>
    private static T MakeText<T>(Transform parent, string name) where T : FloatingText, new()
    {
        var rt = Ui.CreateRect(parent, name, BottomLeft, Vector2.Zero, new Vector2(1000, 200));
        // Switched off before the label and the component are added, so a half-built text never
        // shows.
        rt.gameObject.SetActive(false);
        var label = Ui.CreateLabel(rt.transform, "Text", "", Center, Vector2.Zero, new Vector2(1000, 200), L.FloatingFontSize, FontAsset.DefaultBold);
        var t = rt.gameObject.AddComponent<T>();
        t.text = label;
        t.rectTransform = rt;
        // The cast drops any fraction: 96 stays 96, but a size of 96.5 would make the label and
        // this field disagree.
        t.fontSize = (int)L.FloatingFontSize;
        t.duration = 0.4f;
        t.durationHolding = 0.6f;
        t.rise = L.FloatingRise;
        // The curves are new objects for each text, so changing one text's curve leaves the others
        // as they are. The show curve passes full size, 1.15 at 60 percent of the time, before it
        // settles at 1.
        t.scaleShowAnimationCurve = L.FloatingShowCurve();
        t.scaleHideAnimationCurve = L.FloatingHideCurve();
        return t;
    }

    /// <summary>
    /// Creates the dimming layer and the popups and stores them on the PopUpController. The
    /// UIController is passed along because its handlers answer the buttons and its fields hold the
    /// labels that change.
    /// </summary>
    private static void BuildPopups(Transform root, PopUpController pc, UIController ui)
    {
        pc.Root = root;
        // Made before the popups so that it lies behind them. Stretch replaces the size of one
        // unit given here, and the image stays disabled until a popup needs the dimming.
        var fade = Ui.CreateImage(root, "Dim", Center, Vector2.Zero, Vector2.One, Palette.Dim);
        fade.GetComponent<RectTransform>()!.Stretch();
        fade.enabled = false;
        pc.fadeImg = fade;

        pc.continuePopup = BuildContinue(root, ui);
        pc.losePopup = BuildLose(root, ui);
        pc.menuPopupAndroid = BuildMenu(root, ui);
        // One menu serves both menu layouts, so every popup type opens a view.
        pc.menuPopupIOS = pc.menuPopupAndroid;
        pc.confirmExit = BuildConfirmExit(root, ui);
    }

    /// <summary>
    /// Wraps PopupStyle.Popup and splits the result into what the builders use: the effect that
    /// shows the popup, the panel for its contents, and the title label. With richTitle the title
    /// is a RichLabel, which BuildLose depends on.
    /// </summary>
    private static (BaseEffect view, Transform panel) Popup(Transform root, string name, Vector2 size, string title, out Label titleLabel, bool richTitle = false)
    {
        var (view, frame) = PopupStyle.Popup(root, name, size, title, richTitle);
        titleLabel = frame.title;
        return (view, frame.transform);
    }

    private static Button BigButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Color lip, Action onClick) =>
        PopupStyle.BigButton(parent, name, caption, anchor, pos, size, color, lip, onClick);

    /// <summary>
    /// Builds the offer to go on after a miss: a ring and a number for the countdown, and two ways
    /// out.
    /// </summary>
    private static BaseEffect BuildContinue(Transform root, UIController ui)
    {
        var (view, panel) = Popup(root, "ContinuePopup", new Vector2(860, 1060), "CONTINUE?", out _);
        var track = Ui.CreateImage(panel, "RingTrack", Top, new Vector2(0, -430), new Vector2(400, 400), Palette.Ink.WithAlpha(0.6f), UiKit.Ring);
        track.raycastTarget = false;
        var fill = Ui.CreateImage(track.transform, "Ring", Center, Vector2.Zero, new Vector2(400, 400), Palette.Gold, UiKit.Ring);
        // As a filled radial image the ring shows only the share given by its fill amount, so the
        // controller can run it down through imageFill over the darker track.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.raycastTarget = false;
        ui.imageFill = fill;
        // Hangs on the track, in the middle of the ring, and is created after the ring so that the
        // number lies on top.
        ui.countTime = Ui.CreateLabel(track.transform, "CountTime", "10", Center, new Vector2(0, 6), new Vector2(300, 220), 170, UiKit.Number);
        var sub = Ui.CreateLabel(panel, "Text", "Keep your score and try again", Top, new Vector2(0, -700), new Vector2(760, 70), 44, UiKit.Text, Color.White.WithAlpha(0.85f));
        _ = sub;
        BigButton(panel, "ContinueButton", "CONTINUE", Bottom, new Vector2(0, 230), new Vector2(620, 140), Palette.Green, Palette.GreenLip, ui.OnClickContinueGame)
            .gameObject.AddComponent<MainButton>();
        // A clear button without a sprite, so that only its words show and it stands back behind
        // CONTINUE. It leads to the replay handler, not merely to closing the popup.
        var no = Ui.CreateButton(panel, "NoThanks", "NO THANKS", Bottom, new Vector2(0, 90), new Vector2(420, 90), Color.Clear, null, 44, ui.OnClickReplayGame);
        // Mutes the caption if there is one; should the child be missing or carry no label, the
        // button keeps its look and nothing fails.
        if (no.transform.Find("Caption")?.gameObject.GetComponent<Label>() is { } cap) cap.color = Palette.Muted;
        return view;
    }

    private static BaseEffect BuildLose(Transform root, UIController ui)
    {
        var (view, panel) = Popup(root, "LosePopup", new Vector2(860, 1060), "Score", out var title, richTitle: true);
        // The cast holds because richTitle is true in the call above; without that argument it
        // would throw while the scene is built.
        ui.textScoreTitle = (RichLabel)title;
        // Both sprites are stored so the controller can switch the icon for a new best. They must
        // be set before the icon is created, which reads sprIconScore.
        ui.sprIconHighScore = Icons.HighScore;
        ui.sprIconScore = Icons.Score;
        ui.iconScore = Ui.CreateImage(panel, "Icon", Top, new Vector2(0, -320), new Vector2(230, 230), Color.White, ui.sprIconScore);
        ui.iconScore.raycastTarget = false;
        ui.textScore = Ui.CreateLabel(panel, "Score", "0", Top, new Vector2(0, -540), new Vector2(760, 220), 200, UiKit.Number);
        var best = Ui.CreateImage(panel, "BestBand", Top, new Vector2(0, -720), new Vector2(600, 96), Palette.Ink.WithAlpha(0.45f), PillSprite);
        best.raycastTarget = false;
        ui.textHighScore = Ui.CreateLabel(best.transform, "HighScore", "High Score: 0", Center, Vector2.Zero, new Vector2(580, 80), 50, UiKit.Title, Color.White);
        ui.buttonPlayAgain = BigButton(panel, "PlayAgain", "PLAY AGAIN", Bottom, new Vector2(0, 120), new Vector2(640, 150), Palette.Green, Palette.GreenLip, ui.OnClickPlayAgain);
        ui.buttonPlayAgain.gameObject.AddComponent<MainButton>();
        // The band is the parent of the high score label, so switching this one object hides or
        // shows both.
        ui.Holder = best.gameObject;
        return view;
    }

    /// <summary>
    /// Builds the menu: two switches, the settings button, the list of keys and the privacy page.
    /// Build later finds the settings button by name, so the names "Settings" and "Panel" are part
    /// of its contract.
    /// </summary>
    private static BaseEffect BuildMenu(Transform root, UIController ui)
    {
        var (view, panel) = Popup(root, "MenuPopup", new Vector2(860, 1060), "MENU", out _);
        var close = PopupStyle.CloseButton(panel, ui.OnClickCloseMenu);
        close.gameObject.AddComponent<MainButton>();
        // On means muted, as the row's text says, so the crossed-out speaker is the icon for on.
        // The vibration row works the same way.
        ui.toggleMuteAndroid = SwitchRow(panel, "Mute", -280, Icons.Speaker, Icons.SpeakerOff, "Mute sound");
        // The new value is dropped, so the handler has to get the state elsewhere. It runs on each
        // reported change, which is why code that merely syncs the switch should use
        // SetIsOnWithoutNotify.
        ui.toggleMuteAndroid.onValueChanged.AddListener(_ => ui.OnClickMute());
        ui.toggleVibrationAndroid = SwitchRow(panel, "Vibration", -430, Icons.Vibration, Icons.VibrationOff, "No vibration");
        ui.toggleVibrationAndroid.onValueChanged.AddListener(_ => ui.OnClickVibration());
        // Wired to the settings popup once that is built.
        BigButton(panel, "Settings", "SETTINGS", Top, new Vector2(0, -590), new Vector2(620, 130), Palette.Green, Palette.GreenLip, () => { });
        // Wraps, since the help text shares a 740-unit line width with two lines' worth of height
        // above the privacy button.
        var keys = Ui.CreateLabel(panel, "Keys", KeyShortcuts.Help, Bottom, new Vector2(0, 262), new Vector2(740, 110), 40, UiKit.Text, Palette.Muted);
        keys.wrap = true;
        BigButton(panel, "Privacy", "PRIVACY POLICY", Bottom, new Vector2(0, 110), new Vector2(620, 130), Palette.Blue, Palette.BlueLip, ui.OnClickPrivacy);
        return view;
    }

    /// <summary>
    /// Builds one menu row with an icon, a text and a switch, and returns the toggle for the caller
    /// to store and listen to. y is measured from the panel's top, so it is negative; the menu's
    /// rows are 150 apart and 130 high, leaving 20 between them.
    /// </summary>
    private static Toggle SwitchRow(Transform panel, string name, float y, Sprite icon, Sprite iconOn, string text)
    {
        var row = Ui.CreateImage(panel, name + "Row", Top, new Vector2(0, y), new Vector2(740, 130), Palette.Ink.WithAlpha(0.35f), ButtonSprite);
        row.raycastTarget = false;
        var ic = Ui.CreateImage(row.transform, "Icon", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(86, 86), Color.White, icon);
        ic.raycastTarget = false;
        Ui.CreateLabel(row.transform, "Text", text, new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(380, 80), 50, UiKit.Title, Color.White, TextAlignment.Left);
        // The toggle sits on this image, so the switch is the part that reacts to taps; the row
        // and the icon take no raycasts.
        var bg = Ui.CreateImage(row.transform, name + "Toggle", new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(176, 96), Color.White, Icons.SwitchOff);
        // Lies exactly over the off picture and is the toggle's graphic, so showing it covers
        // "off" with "on".
        var on = Ui.CreateImage(bg.transform, "On", Center, Vector2.Zero, new Vector2(176, 96), Color.White, Icons.SwitchOn);
        on.raycastTarget = false;
        var toggle = bg.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = on;
        // Brings the picture in line with the off state without raising onValueChanged, so
        // building a row cannot count as a tap.
        toggle.SetIsOnWithoutNotify(false);
        // Follows the toggle and swaps the row's icon; iconOn is the picture for the switch being
        // on, which in this menu means the feature is off.
        var swap = ic.gameObject.AddComponent<SwitchIcon>();
        (swap.toggle, swap.image, swap.whenOff, swap.whenOn) = (toggle, ic, icon, iconOn);
        return toggle;
    }

    /// <summary>
    /// Asks before quitting. MainButton goes on PLAY ON and not on QUIT, so the popup's main choice
    /// is the one that loses nothing.
    /// </summary>
    private static BaseEffect BuildConfirmExit(Transform root, UIController ui)
    {
        var (view, panel) = Popup(root, "ConfirmExit", new Vector2(820, 680), "QUIT GAME?", out _);
        var text = Ui.CreateLabel(panel, "Text", "Your progress is saved.\nSee you soon!", Top, new Vector2(0, -280), new Vector2(700, 140), 50, UiKit.Text, Color.White);
        // Lets the lines wrap further if they outgrow the 700-unit width, beyond the break already
        // in the text.
        text.wrap = true;
        // The two buttons mirror each other: in the 820-unit panel QUIT covers 50 to 380 and PLAY
        // ON 440 to 770, with 60 between them.
        BigButton(panel, "Quit", "QUIT", BottomLeft, new Vector2(215, 130), new Vector2(330, 140), Palette.Red, Palette.RedLip, ui.OnClickQuit);
        BigButton(panel, "Stay", "PLAY ON", BottomRight, new Vector2(-215, 130), new Vector2(330, 140), Palette.Green, Palette.GreenLip, ui.OnClickCloseExitGame)
            .gameObject.AddComponent<MainButton>();
        return view;
    }
}
