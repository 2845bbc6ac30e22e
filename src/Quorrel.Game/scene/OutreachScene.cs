using Quorrel.Engine;
using Quorrel.Game.Outreach;
using Quorrel.Game.Screens;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The outreach part of the game scene: analytics start-up, the reminder component with its texts, and the
/// overlays of the platform services drawn by the game (achievements screen, unlock toast, review dialog,
/// a missed reminder), on a canvas above the game's screens.
/// </summary>
public static class OutreachScene
{
    /// <summary>
    /// Lower than the loading screen's sorting order of 100, so the loading cover also hides these
    /// overlays.
    /// </summary>
    public const int CanvasOrder = 50;

    public static readonly string[] ReminderTexts =
    [
        "Your knives are getting dusty. Come back for a few throws!",
        "The board is waiting. Can you beat your best today?",
        "The bugs are back on the boards. Come and catch them!",
        "One quick run? Your next streak is just a swipe away.",
    ];

    /// <summary>
    /// The required members make the compiler refuse a Parts that leaves one out, so a new overlay
    /// added here must also be set in Build.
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

    public static Parts Build(Scene scene)
    {
        var analytics = scene.CreateObject("AnalyticsStartup").AddComponent<AnalyticsStartup>();
        var reminders = scene.CreateObject("SendNotification").AddComponent<SendNotification>();
        reminders.lstStringNotiContent.AddRange(ReminderTexts);

        var canvas = Ui.CreateCanvas(scene, "OutreachCanvas", UiKit.ReferenceResolution, 0f, CanvasOrder);
        canvas.gameObject.AddComponent<OverlayBlockHolder>();
        var root = canvas.transform;
        var note = ReminderNote.Create(root);
        var achievements = AchievementsScreen.Create(root);
        var review = ReviewDialog.Create(root);
        var toast = AchievementToast.Create(root);
        return new Parts { analytics = analytics, reminders = reminders, achievements = achievements, toast = toast, review = review, reminderNote = note };
    }
}
