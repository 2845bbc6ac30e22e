/*
 * Checks when a finished run asks the player for a review, how the review flow treats the client's
 * answer, and which achievements a lost run reports. AskForReview decides from the stored best,
 * the "RateApp" key, the time of the last prompt and two counters, and returns whether it prompts.
 * The tests then step frames before they count launches, since the flow runs over frames.
 * PlayFixture supplies the clock, review client and achievement service that the tests set and
 * read. Where a value must survive a restart, the store is reopened and read again.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Tests.Core;

[Collection("Game")]
public class ReviewAndAchievementTests
{
    /// <summary>
    /// Starts from a state in which the next good score prompts: "RateApp" exists with 0, as its
    /// absence would use up the first call, and a best of 20 makes 21 the lowest score that
    /// qualifies.
    /// </summary>
    private static PlayFixture Ready(int best = 20, IPreferences? store = null)
    {
        var f = new PlayFixture(store);
        f.prefs.SetInt("HighestScore", best);
        f.prefs.SetInt("RateApp", 0);
        return f;
    }

    /// <summary>
    /// With the key absent, even 500 does not prompt. The call only writes 0 to the disk, so a
    /// later call can get past this check.
    /// </summary>
    [Fact]
    public void The_first_replay_after_installing_only_creates_the_rate_key()
    {
        using var store = new TempStore();
        using var f = new PlayFixture(store.prefs);
        Assert.False(f.prefs.HasKey("RateApp"));
        Assert.False(f.gm.AskForReview(500));
        var disk = store.Reopened();
        Assert.True(disk.HasKey("RateApp"));
        Assert.Equal(0, disk.GetInt("RateApp"));
        Assert.Equal(0, f.review.requests);
    }

    /// <summary>
    /// Both limits are strict. A score of 20 over a best of 0 is a new best but not above twenty,
    /// and 30 against 30 only equals the best.
    /// </summary>
    [Theory]
    // best, score, prompted
    [InlineData(20, 21, true)]
    [InlineData(0, 20, false)]
    [InlineData(30, 30, false)]
    [InlineData(30, 29, false)]
    public void Only_a_new_best_above_twenty_prompts(int best, int score, bool prompted)
    {
        using var store = new TempStore();
        using var f = Ready(best, store.prefs);
        Assert.Equal(prompted, f.gm.AskForReview(score));
        f.host.Step(2);
        Assert.Equal(prompted ? 1 : 0, f.review.launches);
        Assert.Equal(prompted ? 1 : 0, f.gm.countAskReview);
        Assert.Equal(prompted, store.Reopened().HasKey("timeAskedReview"));
    }

    /// <summary>
    /// AskForReview does not write the best, so 21 beats the stored 20 on each call. In the loop
    /// the counted bests go 1, 2, 3, then the fourth prompts and resets the count to 0. The third
    /// prompt comes four bests later, at i = 7, and the remaining twelve passes find the cap
    /// reached.
    /// </summary>
    [Fact]
    public void Prompts_are_two_days_apart_every_fourth_new_best_and_three_at_most()
    {
        using var f = Ready();
        var start = f.clock.utcNow;
        Assert.True(f.gm.AskForReview(21));

        f.clock.utcNow = start + TimeSpan.FromHours(47);
        Assert.False(f.gm.AskForReview(21)); // one day and 23 hours: not counted
        Assert.Equal(0, f.gm.countHighScore);

        int prompts = 1;
        var log = new List<(int prompts, int highScores)>();
        // The clock goes back to the first prompt's time, so the first pass of the loop lands
        // exactly two days after it and not 95 hours after.
        f.clock.utcNow = start;
        for (int i = 0; i < 20; i++)
        {
            f.clock.utcNow += TimeSpan.FromDays(2); // each new best two days after the last one
            if (f.gm.AskForReview(21)) prompts++;
            log.Add((f.gm.countAskReview, f.gm.countHighScore));
        }
        Assert.Equal(3, prompts);
        Assert.Equal(3, f.gm.countAskReview);
        Assert.Equal((1, 1), log[0]); // two days later: counted, no prompt yet
        Assert.Equal((2, 0), log[3]); // the fourth counted best prompts again
        Assert.True(log[^1].highScores > 4); // past the cap the count only rises
        f.host.Step(2);
        Assert.Equal(3, f.review.launches);
        // The number of prompts is stored as well, so the cap of three does not depend on the
        // running game alone.
        Assert.Equal(3, f.prefs.GetInt("COUNT_ASK_REVIEW"));
    }

    /// <summary>
    /// A score of 99 qualifies in every other way here, so the refusal comes from "RateApp" being
    /// 1.
    /// </summary>
    [Fact]
    public void A_player_who_rated_is_never_asked_again()
    {
        using var f = Ready();
        f.prefs.SetInt("RateApp", 1);
        Assert.False(f.gm.AskForReview(99));
        Assert.Equal(0, f.gm.countAskReview);
    }

    /// <summary>
    /// An unreadable time neither throws nor counts as long ago. The current time replaces it, so
    /// one day later is still too soon and the second day counts the first best.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    [InlineData("31/31/2026 25:61")]
    public void A_stored_prompt_time_that_cannot_be_read_restarts_the_spacing_from_now(string stored)
    {
        using var store = new TempStore();
        using var f = Ready(store: store.prefs);
        f.prefs.SetString("timeAskedReview", stored);
        // One prompt already made means the spacing applies; with none, a qualifying score prompts
        // at once.
        f.gm.countAskReview = 1;
        Assert.False(f.gm.AskForReview(25));
        Assert.Equal(0, f.gm.countHighScore);
        Assert.NotEqual(stored, store.Reopened().GetString("timeAskedReview")); // replaced on the disk
        f.clock.utcNow += TimeSpan.FromDays(1);
        Assert.False(f.gm.AskForReview(25));
        Assert.Equal(0, f.gm.countHighScore);
        f.clock.utcNow += TimeSpan.FromDays(1);
        Assert.False(f.gm.AskForReview(25));
        Assert.Equal(1, f.gm.countHighScore); // counted again two days after the damaged value was replaced
    }

    /// <summary>
    /// AskForReview returns true before the client has answered, so its result means that a prompt
    /// was started, not that one was shown. The failed request still leaves its time behind.
    /// </summary>
    [Fact]
    public void A_failing_review_client_ends_quietly_and_the_time_is_kept()
    {
        using var f = Ready();
        f.review.requestError = "no store";
        Assert.True(f.gm.AskForReview(30));
        f.host.Step(3);
        Assert.Equal((1, 0), (f.review.requests, f.review.launches));
        Assert.True(f.prefs.HasKey("timeAskedReview"));
    }

    /// <summary>
    /// The order matters because the review check compares the score with the stored best. Were 25
    /// written first, it would no longer beat the best and no prompt would come. Refusing the
    /// continue offer ends the run before play again is clicked.
    /// </summary>
    [Fact]
    public void Play_again_after_a_qualifying_best_shows_the_prompt_before_the_best_is_written()
    {
        using var f = Ready();
        f.gm.score = 25;
        f.Miss();
        f.continueAnswer!(false);
        f.gm.OnClickPlayAgain();
        f.host.Step(2);
        Assert.Equal(1, f.review.launches);
        Assert.Equal(25, f.prefs.GetInt("HighestScore"));
    }

    /// <summary>
    /// The thresholds are 10, 50 and 100, each included. A run unlocks each one it has reached,
    /// lowest first, so 100 gives all three.
    /// </summary>
    [Theory]
    // run score, score achievements unlocked
    [InlineData(9, new AchievementNames[0])]
    [InlineData(10, new[] { AchievementNames.BabySteps })]
    [InlineData(50, new[] { AchievementNames.BabySteps, AchievementNames.GettingGood })]
    [InlineData(100, new[] { AchievementNames.BabySteps, AchievementNames.GettingGood, AchievementNames.PieceOfCake })]
    // the real scene has a game-services controller: the run's reports go through it
    [InlineData(100, new[] { AchievementNames.BabySteps, AchievementNames.GettingGood, AchievementNames.PieceOfCake }, true)]
    public void A_lost_run_reports_its_score_achievements_and_the_lifetime_totals(int score, AchievementNames[] unlocked, bool controller = false)
    {
        using var f = new PlayFixture();
        if (controller) f.scene.CreateObject("GameServiceController").AddComponent<GameServiceController>();
        f.gm.countTotalKnifeThrow = 17;
        f.gm.countTotalBugKill = 4;
        f.gm.score = score;
        // Cleared after the totals are set, so the list holds only what the miss itself reports.
        f.services.increments.Clear();
        f.Miss();
        Assert.Equal(unlocked, f.services.unlocks);
        // Each group of three receives the whole lifetime total, 17 or 4, and not a share or the
        // gain of this run. The order of the reports is compared too.
        Assert.Equal(new[]
        {
            (AchievementNames.YoungHunter, 17), (AchievementNames.ExperiencedHunter, 17), (AchievementNames.LegendaryHunter, 17),
            (AchievementNames.GotSomeBugs, 4), (AchievementNames.LoadsofBugs, 4), (AchievementNames.BugMuseum, 4),
        }, f.services.increments);
    }

    // A review client that answers when the test says, as a real store's would, frames later.
    private sealed class LateReview : IReviewClient
    {
        /// <summary>
        /// Kept instead of being called, so the request stays open until the test invokes it with
        /// an info or an error.
        /// </summary>
        public Action<object?, string?>? pendingInfo;
        public int launches;
        public object? launchedWith;
        public void RequestReviewInfo(Action<object?, string?> done) => pendingInfo = done;
        public void LaunchReviewFlow(object reviewInfo, Action<string?> done) { launches++; launchedWith = reviewInfo; done(null); }
    }

    [Theory]
    // the info the client hands back, its error, whether the flow is launched
    [InlineData("info", null, true)]
    [InlineData(null, "no store", false)]
    [InlineData(null, null, false)] // no info and no error: nothing to launch with
    public void The_review_flow_waits_for_a_late_answer_and_launches_only_with_info(string? info, string? error, bool launched)
    {
        using var f = new PlayFixture();
        var late = new LateReview();
        // Registered before ShowRate, so that the request reaches this client.
        f.scene.SetService<IReviewClient>(late);
        f.scene.GetService<RateController>()!.ShowRate();
        f.host.Step(3);
        Assert.Equal(0, late.launches); // nothing before the answer
        late.pendingInfo!(info, error);
        f.host.Step(2);
        Assert.Equal(launched ? 1 : 0, late.launches);
        if (launched) Assert.Equal("info", late.launchedWith);
    }

    /// <summary>
    /// The same amount of 7 goes in each time. An unlock drops it, an increment carries it on, and
    /// the values 10 and -1 leave both lists as they were.
    /// </summary>
    [Fact]
    public void The_controller_unlocks_the_first_three_counts_the_rest_and_ignores_unknown_values()
    {
        using var f = new PlayFixture();
        var controller = f.scene.CreateObject("GameServiceController").AddComponent<GameServiceController>();
        f.services.increments.Clear();
        controller.SubmitAchievement(AchievementNames.PieceOfCake, 7);
        controller.SubmitAchievement(AchievementNames.FullArsenal, 7);
        controller.SubmitAchievement((AchievementNames)10, 7);
        controller.SubmitAchievement((AchievementNames)(-1), 7);
        Assert.Equal(new[] { AchievementNames.PieceOfCake }, f.services.unlocks);
        Assert.Equal(new[] { (AchievementNames.FullArsenal, 7) }, f.services.increments);
    }
}
