/*
 * Exercises the desktop's achievements, reminder and review services against real files in a
 * temporary folder. xUnit builds the class anew for each test, so every test has its own folder,
 * and Dispose removes it. Stored state is checked by building a second client on the same folder
 * and reading back what the first one wrote. One test instead registers the services in a scene
 * and steps a headless host, following a report through to the card and the achievements screen.
 */
using Quorrel.Desktop.Platform;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Tests.Platform;

public class LocalServicesTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: tests that plant a file create the folder themselves before
    /// building a client.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorrel-services-" + Guid.NewGuid().ToString("N"));

    // The services finish some writes on their own threads (the analytics start-up, the reminder queue); a file
    // that lands while the folder is being removed is removed on the next try.
    public void Dispose()
    {
        // A folder that was never created ends the loop before the first delete.
        for (int attempt = 0; Directory.Exists(_dir); attempt++)
        {
            // Attempts 0 to 49 each wait 100 ms, about five seconds in all; after that the filter
            // no longer matches and the exception fails the test.
            try { Directory.Delete(_dir, true); }
            catch (IOException) when (attempt < 50) { Thread.Sleep(100); }
        }
    }

    [Fact]
    public void Login_answers_at_once()
    {
        var g = new LocalGameServices(_dir);
        // Starts as null because Assert.True rejects null too: an answer that comes after Login
        // returns fails the test.
        bool? answer = null;
        g.Login(ok => answer = ok);
        Assert.True(answer);
        Assert.True(g.isLoggedIn);
    }

    [Fact]
    public void A_reported_total_sets_progress_to_at_least_that_many_steps_and_the_target_unlocks_once_and_survives_a_restart()
    {
        var g = new LocalGameServices(_dir);
        var unlocked = new List<AchievementNames>();
        // A list rather than a set, so a repeated unlock event would show up as a second entry.
        g.onUnlocked += a => unlocked.Add(a.name);
        // (reported total, steps afterwards): totals come again at every lost run, sometimes smaller after a reset.
        (int report, int steps)[] reports = [(3, 3), (3, 3), (1, 3), (9, 9), (10, 10), (250, 10), (4, 10)];
        // Steps follow the highest total so far, capped at the target of 10: 1 after 3 leaves 3,
        // 250 leaves 10, and 4 after that still leaves 10.
        foreach (var (report, steps) in reports)
        {
            bool ok = false;
            g.IncrementAchievement(AchievementNames.GotSomeBugs, report, (s, _) => ok = s);
            // A report that changes nothing, such as the second 3, is still answered as a success.
            Assert.True(ok);
            Assert.Equal(steps, g.Get(AchievementNames.GotSomeBugs).steps);
        }
        // The event came when the total reached 10; the later 250 and 4 raised no second one.
        Assert.Equal([AchievementNames.GotSomeBugs], unlocked);
        g.UnlockAchievement(AchievementNames.BabySteps);
        g.UnlockAchievement(AchievementNames.BabySteps);
        Assert.Equal([AchievementNames.GotSomeBugs, AchievementNames.BabySteps], unlocked);

        // The first client is neither closed nor flushed, so its progress must already be on disk
        // when its calls return.
        var again = new LocalGameServices(_dir);
        Assert.Equal((true, 10, 10), (again.Get(AchievementNames.GotSomeBugs).unlocked, again.Get(AchievementNames.GotSomeBugs).steps, again.Get(AchievementNames.GotSomeBugs).totalSteps));
        Assert.True(again.Get(AchievementNames.BabySteps).unlocked);
        Assert.False(again.Get(AchievementNames.LoadsofBugs).unlocked);
    }

    [Fact]
    public void Reports_the_client_cannot_take_are_answered_with_an_error()
    {
        var g = new LocalGameServices(_dir);
        var answers = new List<(bool, string?)>();
        g.IncrementAchievement(AchievementNames.BabySteps, 5, (s, e) => answers.Add((s, e)));   // not a counting one
        // The cast makes a value meant to match no achievement; it has to come back as an error
        // through the callback, not as an exception.
        g.UnlockAchievement((AchievementNames)42, (s, e) => answers.Add((s, e)));
        Assert.All(answers, a => Assert.False(a.Item1));
        Assert.All(answers, a => Assert.False(string.IsNullOrEmpty(a.Item2)));
        Assert.False(g.Get(AchievementNames.BabySteps).unlocked);
    }

    /// <summary>
    /// The first sample is cut off in the middle of a value; the second spans several lines, so
    /// quoting it could carry line breaks into the log.
    /// </summary>
    [Theory]
    [InlineData("{\"achievements\": {\"BabySteps\": ")]
    // Bits flipped by the damaged-files run: the reader's message quotes the lines after the damage.
    [InlineData("{\n  \"version\": 1,\n  \"achievements\": {\n    \"FullArsenal\": {\n      \"unlocked\": faLse, $\n    \"steps: 3\n    }\n  }}")]
    public void A_damaged_achievements_file_is_set_aside_with_one_warning_line_and_play_starts_afresh(string damaged)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, LocalGameServices.FileName), damaged);
        // Recording starts before the client is built, since the constructor is what reads the
        // damaged file and warns.
        using var log = new LogRecorder();
        var g = new LocalGameServices(_dir);
        Assert.False(g.Get(AchievementNames.BabySteps).unlocked);
        // The log is shared with tests running alongside: count only this folder's lines.
        var warning = Assert.Single(log.Of(LogLevel.Warning), w => w.Contains(_dir));
        // A line break is a control character, so this keeps the warning to a single log line.
        Assert.DoesNotContain(warning, char.IsControl);
        Assert.Single(Directory.GetFiles(_dir, LocalGameServices.FileName + ".damaged-*"));
        g.UnlockAchievement(AchievementNames.BabySteps);
        // The unlock has to write a readable file in place of the one set aside, or this new
        // client would find nothing.
        Assert.True(new LocalGameServices(_dir).Get(AchievementNames.BabySteps).unlocked);
    }

    [Fact]
    public void Two_damaged_files_set_aside_in_the_same_second_are_both_kept()
    {
        Directory.CreateDirectory(_dir);
        // The fixed clock gives both set-aside files the same timestamp, so the second has to find
        // another name instead of overwriting the first.
        var at = new DateTime(2026, 12, 23, 16, 40, 0, DateTimeKind.Utc);
        string file = Path.Combine(_dir, LocalGameServices.FileName);
        File.WriteAllText(file, "first damage");
        _ = new LocalGameServices(_dir, () => at);
        File.WriteAllText(file, "second damage");
        _ = new LocalGameServices(_dir, () => at);
        // The order of a directory listing is not guaranteed, so the contents are sorted before
        // comparing.
        var kept = Directory.GetFiles(_dir, LocalGameServices.FileName + ".damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first damage", "second damage"], kept);
    }

    [Fact]
    public void Showing_achievements_asks_the_game_to_open_its_screen()
    {
        var g = new LocalGameServices(_dir);
        int asked = 0;
        g.onShowRequested += () => asked++;
        g.ShowAchievements();
        Assert.Equal(1, asked);
    }

    [Fact]
    public void An_unlock_reported_in_play_shows_its_card_and_the_screen_reads_the_stored_progress()
    {
        var scene = new Scene(1);
        DesktopServices.Register(scene, _dir);
        var parts = Quorrel.Game.Scenes.OutreachScene.Build(scene);
        var host = new HeadlessHost(scene);
        host.Step();
        var client = Services.GameServices(scene);
        // 100 reaches the target of this achievement but only a tenth of the next one's 1,000,
        // hence one card and one unlocked out of ten.
        client.IncrementAchievement(AchievementNames.YoungHunter, 100);
        client.IncrementAchievement(AchievementNames.ExperiencedHunter, 100);
        host.Step();
        Assert.Equal("Young Hunter", parts.toast.showing?.title);
        client.ShowAchievements();
        var row = parts.achievements.rows.Single(r => r.name == AchievementNames.ExperiencedHunter);
        Assert.Equal("100 / 1,000", row.progress.text);
        Assert.Equal("1 of 10 unlocked", parts.achievements.summary!.text);
        // The first frame's reminder cancel runs in the background: let it end before the folder goes.
        Assert.True(((DesktopReminders)scene.GetService<INotificationService>()!).Flush(TimeSpan.FromSeconds(20)));
    }

    /// <summary>
    /// Answers inside Show itself, taking the queued answers in order. An empty queue throws, so
    /// being asked more often than scripted fails the test.
    /// </summary>
    private sealed class ScriptedDialog : IReviewDialog
    {
        public readonly Queue<int> answers = new();
        public int shown;
        public void Show(Action<int> answered) { shown++; answered(answers.Dequeue()); }
    }

    [Fact]
    public void The_review_flow_stores_the_answer_and_asks_again_only_until_the_player_gave_stars()
    {
        var scene = new Scene(1);
        var client = new LocalReviewClient(scene, _dir);
        string? error = "unset";
        client.RequestReviewInfo((_, e) => error = e);
        Assert.NotNull(error); // no dialog in the scene: the flow reports an error

        var dialog = new ScriptedDialog();
        dialog.answers.Enqueue(0);
        dialog.answers.Enqueue(4);
        scene.SetService<IReviewDialog>(dialog);
        var outcomes = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            object? info = null;
            // The info is used on the very next line, so the callback must run before
            // RequestReviewInfo returns.
            client.RequestReviewInfo((inf, e) => { info = inf; Assert.Null(e); });
            client.LaunchReviewFlow(info!, outcomes.Add);
        }
        // "Not now", then four stars, then no more asking: each flow completes without an error.
        Assert.Equal([null, null, null], outcomes);
        Assert.Equal(2, dialog.shown);
        // A new client on the same folder shows that the stars were stored on disk and not just
        // remembered.
        Assert.Equal(4, new LocalReviewClient(scene, _dir).storedStars);

        string? bad = null;
        // An info object that RequestReviewInfo did not hand out is refused through the callback,
        // with an error text.
        client.LaunchReviewFlow(new object(), e => bad = e);
        Assert.NotNull(bad);
    }
}
