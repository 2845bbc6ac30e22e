/*
 * Keeps achievement and analytics calls in lists and counts logins, so a test can read them back
 * afterwards; callbacks run before the call returns.
 */
using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Tests;

/// <summary>A game-services client that remembers what it was asked.</summary>
public sealed class RecordingGameServices : IGameServicesClient
{
    public readonly List<(AchievementNames name, int steps)> increments = new();
    public readonly List<AchievementNames> unlocks = new();
    public bool isLoggedIn { get; set; }
    public bool refuseLogin { get; set; }
    public int logins { get; private set; }
    /// <summary>
    /// Refused attempts count too. The state is set before done runs, so the callback can already
    /// read isLoggedIn.
    /// </summary>
    public void Login(Action<bool> done) { logins++; isLoggedIn = !refuseLogin; done(isLoggedIn); }
    public void UnlockAchievement(AchievementNames achievement, Action<bool, string?>? done = null) { unlocks.Add(achievement); done?.Invoke(true, null); }
    /// <summary>
    /// Entries are not added up: two calls of 3 steps give two entries. Success is reported whether
    /// or not the player is logged in.
    /// </summary>
    public void IncrementAchievement(AchievementNames achievement, int steps, Action<bool, string?>? done = null) { increments.Add((achievement, steps)); done?.Invoke(true, null); }
    public void ShowAchievements() { }
}

/// <summary>An analytics client that remembers its events.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> events = new();
    public void LogEvent(string eventName) => events.Add(eventName);
    public void LogEvent(string eventName, string parameterName, int value) => events.Add($"{eventName} {parameterName}={value}");
}
