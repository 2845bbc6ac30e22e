using Quorrel.Engine;

namespace Quorrel.Game.Platform;

/// <summary>The game-services client (achievements, login).</summary>
public interface IGameServicesClient
{
    bool isLoggedIn { get; }
    void Login(Action<bool> done);
    void UnlockAchievement(AchievementNames achievement, Action<bool, string?>? done = null);
    void IncrementAchievement(AchievementNames achievement, int steps, Action<bool, string?>? done = null);
    void ShowAchievements();
}

/// <summary>
/// The in-app review client. Both calls complete asynchronously (possibly in the same frame) with an error text,
/// or null on success; the review info is the client's own token, handed back to the launch.
/// </summary>
public interface IReviewClient
{
    void RequestReviewInfo(Action<object?, string?> done);
    void LaunchReviewFlow(object reviewInfo, Action<string?> done);
}

/// <summary>The local notification service: one pending reminder at most is what the game uses.</summary>
public interface INotificationService
{
    void CancelAll();
    void Schedule(string title, string body, TimeSpan delay, string customData);
    /// <summary>
    /// The body of a reminder that fell due while the game was closed and that the device could not show by itself;
    /// handed out once, so the game can show it in its own screen.
    /// </summary>
    string? TakeMissedReminder() => null;
}

/// <summary>What the analytics client's dependency check found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The analytics client. Logging never blocks and never fails visibly.</summary>
public interface IAnalytics
{
    /// <summary>Checks (and where it can, repairs) what the client needs; may complete on any thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
    /// <summary>Obtains the client's default instance, which starts it. Safe to call from a worker thread.</summary>
    void Initialize() { }
    void LogEvent(string eventName);
    void LogEvent(string eventName, string parameterName, int value);
}

/// <summary>The analytics client's own predefined event names.</summary>
public static class AnalyticsEvents
{
    public const string TutorialBegin = "tutorial_begin";
    public const string TutorialComplete = "tutorial_complete";
}

/// <summary>Device and application services.</summary>
public interface IDevice
{
    /// <summary>The device's default short vibration.</summary>
    void Vibrate();
    void Quit();
    /// <summary>Opens an http(s) address in the player's browser; other schemes are refused.</summary>
    bool OpenUrl(string url);
    bool isNetworkReachable { get; }
}

/// <summary>
/// Finds the platform services registered on the scene; absent services answer with quiet stand-ins,
/// so the game runs (and tests run) without them.
/// </summary>
public static class Services
{
    public static IGameServicesClient GameServices(Scene scene) => scene.GetService<IGameServicesClient>() ?? NoGameServices.Instance;
    public static IAnalytics Analytics(Scene scene) => scene.GetService<IAnalytics>() ?? LogAnalytics.Instance;
    public static IDevice Device(Scene scene) => scene.GetService<IDevice>() ?? NoDevice.Instance;
    public static IReviewClient Review(Scene scene) => scene.GetService<IReviewClient>() ?? NoReview.Instance;
    public static INotificationService Notifications(Scene scene) => scene.GetService<INotificationService>() ?? NoNotifications.Instance;
    public static IShareSheet ShareSheet(Scene scene) => scene.GetService<IShareSheet>() ?? NoShareSheet.Instance;
    public static ITemporaryCache TemporaryCache(Scene scene) => scene.GetService<ITemporaryCache>() ?? SystemTempCache.Instance;
    public static IAchievementBook Achievements(Scene scene) => scene.GetService<IAchievementBook>() ?? NoAchievementBook.Instance;
}

internal sealed class NoReview : IReviewClient
{
    public static readonly NoReview Instance = new();
    public void RequestReviewInfo(Action<object?, string?> done) => done(null, "no review client");
    public void LaunchReviewFlow(object reviewInfo, Action<string?> done) => done("no review client");
}

internal sealed class NoNotifications : INotificationService
{
    public static readonly NoNotifications Instance = new();
    public void CancelAll() { }
    public void Schedule(string title, string body, TimeSpan delay, string customData) { }
}

internal sealed class NoGameServices : IGameServicesClient
{
    public static readonly NoGameServices Instance = new();
    public bool isLoggedIn => false;
    public void Login(Action<bool> done) => done(false);
    public void UnlockAchievement(AchievementNames achievement, Action<bool, string?>? done = null) => done?.Invoke(false, "no game services");
    public void IncrementAchievement(AchievementNames achievement, int steps, Action<bool, string?>? done = null) => done?.Invoke(false, "no game services");
    public void ShowAchievements() { }
}

/// <summary>Analytics that writes each event to the game's log.</summary>
public sealed class LogAnalytics : IAnalytics
{
    public static readonly LogAnalytics Instance = new();
    public void LogEvent(string eventName) => Log.Info($"[Analytics] {eventName}");
    public void LogEvent(string eventName, string parameterName, int value) => Log.Info($"[Analytics] {eventName} {parameterName}={value}");
}

internal sealed class NoDevice : IDevice
{
    public static readonly NoDevice Instance = new();
    public void Vibrate() { }
    public void Quit() { }
    public bool OpenUrl(string url) => false;
    public bool isNetworkReachable => false;
}

/// <summary>The window's fullscreen switch, where the host has a window to switch (the settings' fullscreen row).</summary>
public interface IDisplayMode
{
    bool fullscreen { get; }
    void SetFullscreen(bool on);
}
