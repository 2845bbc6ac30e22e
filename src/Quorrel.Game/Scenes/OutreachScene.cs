/*
 * Adds the outreach services and their overlays to a game scene. Build creates the analytics and
 * reminder objects, then one canvas on which the private builders place the four overlays, and
 * returns the components as Parts. It also hangs an AWARDS button on the HUD, which opens the
 * achievements through ShowAchievements. The HUD must be built first, with its UIController and
 * shop button in place, or the scene gets no such button.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Outreach;
using Quorrel.Game.Screens;
using Quorrel.Game.Style;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The outreach part of the game scene: analytics start-up, the reminder component with its texts, and the
/// overlays of the platform services drawn by the game (achievements screen, unlock toast, review dialog,
/// a missed reminder), on a canvas above the game's screens.
/// </summary>
public static partial class OutreachScene
{
    /// <summary>
    /// Above the floating texts (5), the HUD (10) and the popups (20), but below the loading screen
    /// (100) and the focus ring (1100), so overlays cover play yet never the loading cover.
    /// </summary>
    public const int CanvasOrder = 50;

    /// <summary>
    /// Build adds these strings to the reminder component's own list, so replacing an element here
    /// later does not change a scene that is already built.
    /// </summary>
    public static readonly string[] ReminderTexts =
    [
        "Your knives are getting dusty. Come back for a few throws!",
        "The board is waiting. Can you beat your best today?",
        "The bugs are back on the boards. Come and catch them!",
        "One quick run? Your next streak is just a swipe away.",
    ];

    /// <summary>
    /// Handles to what Build made. The required members make the compiler reject an initializer
    /// that leaves one out.
    /// </summary>
    public sealed class Parts
    {
        public required AnalyticsStartup analytics;
        public required SendNotification reminders;
        public required AchievementsScreen achievements;
        public required AchievementToast toast;
        public required ReviewDialog review;
        public required ReminderNote reminderNote;
    }

    // The achievements open from a start-screen button under the menu, clear of where swipes begin.
    private static void AddStartButton(Scene scene)
    {
        // Uses the shop button's parent as the HUD root, which puts this button on the game's
        // screen and beneath the overlays. A scene with no UIController, no shop button or no
        // parent for it is left without the button, and nothing fails.
        if (scene.FindComponent<UIController>() is not { shop: { } shop } ui || shop.transform.parent is not { } hud) return;
        // Has the same x as the menu button (-96) and lies 151 units below it, so the two form a
        // column.
        var holder = Ui.CreateRect(hud, "AchievementsButton", new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(-96, -262), new System.Numerics.Vector2(150, 170));
        // Centred 6 units lower than the equally large button, so a dark rim shows under it.
        var lip = Ui.CreateImage(holder.transform, "Lip", new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0, 12), new System.Numerics.Vector2(112, 112),
            Color.Black.WithAlpha(0.3f), UiKit.Circle);
        lip.raycastTarget = false;
        var button = Ui.CreateButton(holder.transform, "Button", null, new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0, 18),
            new System.Numerics.Vector2(112, 112), Palette.Violet, UiKit.Circle, onClick: () => ShowAchievements(scene));
        button.gameObject.AddComponent<PressScale>().target = button;
        var star = Ui.CreateImage(button.transform, "Icon", new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(68, 68),
            Color.White, OutreachSprites.Star);
        star.raycastTarget = false;
        var caption = Ui.CreateLabel(holder.transform, "Caption", "AWARDS", new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0, -62),
            new System.Numerics.Vector2(170, 44), 32, UiKit.Title);
        caption.outlineWidth = 4;
        // Sits on the holder, so the rim, the button and the caption scale as one.
        var fx = holder.gameObject.AddComponent<Effects.ScaleShowEffect>();
        fx._toValue = System.Numerics.Vector3.One;
        fx._time = 0.3f;
        // Registers the effect with the HUD's controller, beside its shop and statistics effects,
        // so that the controller can show and hide this button too.
        ui.moreStartButtons.Add(fx);
    }

    private static void ShowAchievements(Scene scene)
    {
        // Looked up at the click, not when the button is built, so the controller may be added to
        // the scene afterwards. Without one, the platform's service is asked directly.
        if (scene.GetService<GameServiceController>() is { } services) services.ShowAchievement();
        else Platform.Services.GameServices(scene).ShowAchievements();
    }

    public static Parts Build(Scene scene)
    {
        var analytics = scene.CreateObject("AnalyticsStartup").AddComponent<AnalyticsStartup>();
        var reminders = scene.CreateObject("SendNotification").AddComponent<SendNotification>();
        reminders.lstStringNotiContent.AddRange(ReminderTexts);

        var canvas = Ui.CreateCanvas(scene, "OutreachCanvas", UiKit.ReferenceResolution, 0f, CanvasOrder);
        canvas.gameObject.AddComponent<OverlayBlockHolder>();
        var root = canvas.transform;
        // The order sets the layering on the shared canvas: later children draw over earlier ones,
        // so the toast comes last and can show above an open screen or dialog.
        var note = BuildReminderNote(root);
        var achievements = BuildAchievements(root);
        var review = BuildReview(root);
        var toast = BuildToast(root);
        AddStartButton(scene);
        return new Parts { analytics = analytics, reminders = reminders, achievements = achievements, toast = toast, review = review, reminderNote = note };
    }
}
