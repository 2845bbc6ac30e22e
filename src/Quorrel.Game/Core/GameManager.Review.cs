using System.Globalization;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Core;

// Achievements at the end of a run, and the review prompt after a new best.
public partial class GameManager
{
    private const int ReviewFromScore = 21;
    private const int NewBestsBetweenPrompts = 4;
    private const int MaxPrompts = 3;

    /// <summary>The score achievements the run earned, then the lifetime throw and bug totals.</summary>
    public void SubmitAchievement()
    {
        if (score >= 10)
        {
            Submit(AchievementNames.BabySteps, 0);
            if (score >= 50)
            {
                Submit(AchievementNames.GettingGood, 0);
                if (score >= 100) Submit(AchievementNames.PieceOfCake, 0);
            }
        }
        Submit(AchievementNames.YoungHunter, countTotalKnifeThrow);
        Submit(AchievementNames.ExperiencedHunter, countTotalKnifeThrow);
        Submit(AchievementNames.LegendaryHunter, countTotalKnifeThrow);
        Submit(AchievementNames.GotSomeBugs, countTotalBugKill);
        Submit(AchievementNames.LoadsofBugs, countTotalBugKill);
        Submit(AchievementNames.BugMuseum, countTotalBugKill);
    }

    private void Submit(AchievementNames name, int step)
    {
        if (scene.GetService<GameServiceController>() is { } services) services.SubmitAchievement(name, step);
        else GameServiceController.Submit(scene, name, step);
    }

    /// <summary>Called with the run's score before the new best is written; true when it showed the review prompt.</summary>
    public bool AskForReview(int score)
    {
        int best = prefs.GetInt(Keys.Of(LocalData.HighestScore));
        string rateKey = Keys.Of(LocalData.RateApp);
        if (!prefs.HasKey(rateKey))
        {
            prefs.SetInt(rateKey, 0);
            prefs.Save();
            return false;
        }
        if (score < ReviewFromScore || best >= score) return false;
        if (prefs.GetInt(rateKey) != 0) return false;
        if (!prefs.HasKey(Keys.Of(LocalData.timeAskedReview)) || CountTimeSpen()) return CountShowRate();
        return false;
    }

    /// <summary>
    /// True when at least two whole days have passed since the last prompt. A stored time that cannot be read
    /// back counts as a prompt made now: the clock restarts from today, so a damaged value never prompts early.
    /// </summary>
    public bool CountTimeSpen()
    {
        var now = Clock.UtcNow(scene);
        string key = Keys.Of(LocalData.timeAskedReview);
        if (!TryReadTime(prefs.GetString(key), out var asked))
        {
            prefs.SetString(key, WriteTime(now));
            prefs.Save();
            return false;
        }
        return (now - asked).Days > 1;
    }

    /// <summary>The first qualifying best prompts; then every fourth, up to three prompts in all.</summary>
    public bool CountShowRate()
    {
        if (countAskReview != 0)
        {
            countHighScore = Counters.OneMore(countHighScore);
            if (countHighScore != NewBestsBetweenPrompts) return false;
            if (countAskReview >= MaxPrompts) return false;
            countAskReview = Counters.OneMore(countAskReview);
            countHighScore = 0;
        }
        else
        {
            countAskReview = 1;
        }
        scene.GetService<RateController>()?.ShowRate();
        prefs.SetString(Keys.Of(LocalData.timeAskedReview), WriteTime(Clock.UtcNow(scene)));
        prefs.Save();
        return true;
    }

    // Round-trip form in UTC, culture-free, so any machine reads back what another wrote.
    private static string WriteTime(DateTime utc) => utc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    private static bool TryReadTime(string? text, out DateTime utc)
    {
        bool ok = DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
        return ok;
    }
}
