using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Tests.Outreach;

/// <summary>A notification service that keeps its pending reminders in a list.</summary>
public sealed class RecordingNotifications : INotificationService
{
    public readonly List<(string title, string body, TimeSpan delay, string data)> pending = new();
    /// <summary>
    /// The order of calls, kept apart from pending because a cancel empties that list and would
    /// leave no trace in it.
    /// </summary>
    public readonly List<string> calls = new();
    public string? missed;

    public void CancelAll() { pending.Clear(); calls.Add("cancel"); }
    public void Schedule(string title, string body, TimeSpan delay, string customData)
    {
        pending.Add((title, body, delay, customData));
        calls.Add("schedule");
    }
    /// <summary>
    /// Hands the reminder out once: the first call returns the text and clears it, and later calls
    /// return null until a test sets it again.
    /// </summary>
    public string? TakeMissedReminder() { var m = missed; missed = null; return m; }
}

/// <summary>An analytics client whose dependency check the test finishes, recording where the start ran.</summary>
public sealed class ControlledAnalytics : IAnalytics
{
    /// <summary>
    /// Continuations are made asynchronous so that SetResult does not run the code awaiting the
    /// check inline on the test's thread, which would spoil the recorded thread.
    /// </summary>
    public TaskCompletionSource<DependencyStatus> check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Takes the place of check when set, for tests that need a task already finished or one
    /// running on the pool.
    /// </summary>
    public Func<Task<DependencyStatus>>? checkOverride;
    public int initializeCount;
    /// <summary>
    /// Stays at -1, which is no managed thread id, until Initialize runs.
    /// </summary>
    public int initializeThread = -1;
    public readonly List<string> events = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => checkOverride?.Invoke() ?? check.Task;
    public void Initialize()
    {
        Interlocked.Increment(ref initializeCount);
        initializeThread = Environment.CurrentManagedThreadId;
    }
    public void LogEvent(string eventName) { lock (events) events.Add(eventName); }
    /// <summary>
    /// Joins the parts into one string, so an event "score" with "points" and 5 is recorded as
    /// "score points=5".
    /// </summary>
    public void LogEvent(string eventName, string parameterName, int value) { lock (events) events.Add($"{eventName} {parameterName}={value}"); }
}

/// <summary>An achievement book with states set by the test; as a game-services client it only opens the screen.</summary>
public sealed class FakeAchievementBook : IAchievementBook, IGameServicesClient
{
    public bool isLoggedIn => true;
    public void Login(Action<bool> done) => done(true);
    /// <summary>
    /// Takes the same path as Unlock, so the event is raised; the done callback is not called.
    /// </summary>
    public void UnlockAchievement(AchievementNames achievement, Action<bool, string?>? done = null) => Unlock(achievement);
    public void IncrementAchievement(AchievementNames achievement, int steps, Action<bool, string?>? done = null) { }
    public void ShowAchievements() => RequestShow();

    /// <summary>
    /// A name without an entry reads as locked with 0 steps, so a test lists only the achievements
    /// it cares about.
    /// </summary>
    public readonly Dictionary<AchievementNames, (bool unlocked, int steps)> states = new();
    public event Action<AchievementState>? onUnlocked;
    public event Action? onShowRequested;

    /// <summary>
    /// Joins the fixed texts and target from the listing with the state set by the test. Steps are
    /// passed on unclamped, so 25 steps towards a target of 10 reach the screen as 25.
    /// </summary>
    public AchievementState Get(AchievementNames name)
    {
        var e = AchievementListing.Of(name);
        var s = states.GetValueOrDefault(name);
        return new AchievementState(name, e.title, e.description, s.unlocked, s.steps, e.totalSteps);
    }

    public void Unlock(AchievementNames name)
    {
        // Stored before the event is raised, so a handler that asks the book already sees the
        // unlock. The steps are kept: (false, 372) becomes (true, 372).
        states[name] = (true, states.GetValueOrDefault(name).steps);
        onUnlocked?.Invoke(Get(name));
    }

    public void RequestShow() => onShowRequested?.Invoke();
}
