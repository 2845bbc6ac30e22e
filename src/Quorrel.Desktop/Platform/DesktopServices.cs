using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Platform;

/// <summary>The desktop's local outreach services, each keeping its data in the game's data folder.</summary>
public static class DesktopServices
{
    /// <param name="automated">
    /// A scripted run (--frames, --autoplay, headless): its reminders stay a record in its data folder and never
    /// become desktop timers, so test and attract runs leave no notifications behind for the day after.
    /// </param>
    public static void Register(Scene scene, string dataFolder, bool automated = false)
    {
        var games = new LocalGameServices(dataFolder);
        scene.SetService<IGameServicesClient>(games);
        scene.SetService<IAchievementBook>(games);
        scene.SetService<IReviewClient>(new LocalReviewClient(scene, dataFolder));
        var analytics = new LocalAnalytics(dataFolder);
        scene.SetService<IAnalytics>(analytics);
        var reminders = automated ? new DesktopReminders(dataFolder, toolFolders: []) : new DesktopReminders(dataFolder);
        scene.SetService<INotificationService>(reminders);
        // The reminder set at quit is queued by the quit itself: let it finish before the process ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            reminders.Flush(TimeSpan.FromSeconds(5));
            analytics.Dispose();
        };
    }
}
