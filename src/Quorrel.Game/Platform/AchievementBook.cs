
namespace Quorrel.Game.Platform;

/// <summary>One achievement as the game-services client knows it: its listing and the player's progress.</summary>
public readonly record struct AchievementState(
    AchievementNames name, string title, string description, bool unlocked, int steps, int totalSteps)
{
    /// <summary>True for the achievements that count steps toward a target.</summary>
    public bool incremental => totalSteps > 0;
}

/// <summary>
/// Read side of the game-services client, for the game's own achievements screen: the listing with progress,
/// and word of each unlock as it happens (raised on the main thread, inside the report that caused it).
/// </summary>
public interface IAchievementBook
{
    AchievementState Get(AchievementNames name);
    event Action<AchievementState>? onUnlocked;
    /// <summary>Raised when the client is asked to show its achievements screen.</summary>
    event Action? onShowRequested;
}

/// <summary>
/// The review flow's face when the platform lets the game draw it: five stars and "Not now". The answer is the
/// number of stars, or 0 for "Not now".
/// </summary>
public interface IReviewDialog
{
    void Show(Action<int> answered);
}

/// <summary>
/// The game's listing on the game-services service: each achievement's title, description and, for the
/// incremental ones, the number of steps that completes it.
/// </summary>
public static class AchievementListing
{
    public readonly record struct Entry(AchievementNames name, string title, string description, int totalSteps);

    public static readonly IReadOnlyList<Entry> All =
    [
        new(AchievementNames.BabySteps, "Baby Steps", "Score 10 in one run", 0),
        new(AchievementNames.GettingGood, "Getting Good", "Score 50 in one run", 0),
        new(AchievementNames.PieceOfCake, "Piece of Cake", "Score 100 in one run", 0),
        new(AchievementNames.YoungHunter, "Young Hunter", "Throw 100 knives", 100),
        new(AchievementNames.ExperiencedHunter, "Experienced Hunter", "Throw 1,000 knives", 1000),
        new(AchievementNames.LegendaryHunter, "Legendary Hunter", "Throw 10,000 knives", 10000),
        new(AchievementNames.GotSomeBugs, "Got Some Bugs", "Catch 10 bugs", 10),
        new(AchievementNames.LoadsofBugs, "Loads of Bugs", "Catch 100 bugs", 100),
        new(AchievementNames.BugMuseum, "Bug Museum", "Catch 1,000 bugs", 1000),
        // Every knife and board the shop sells, the two free defaults included.
        new(AchievementNames.FullArsenal, "Full Arsenal", "Own every knife and board in the shop", 13),
    ];

    /// <summary>The entry of an achievement; a name outside the listing gets a bare one.</summary>
    public static Entry Of(AchievementNames name)
    {
        foreach (var e in All) if (e.name == name) return e;
        return new Entry(name, name.ToString(), "", 0);
    }
}

internal sealed class NoAchievementBook : IAchievementBook
{
    public static readonly NoAchievementBook Instance = new();
    public AchievementState Get(AchievementNames name)
    {
        var e = AchievementListing.Of(name);
        return new(name, e.title, e.description, false, 0, e.totalSteps);
    }

    public event Action<AchievementState>? onUnlocked { add { } remove { } }
    public event Action? onShowRequested { add { } remove { } }
}
