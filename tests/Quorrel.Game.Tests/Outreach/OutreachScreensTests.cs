/*
 * Exercises the screens laid over the game: the achievements list, the rating dialog, the unlock
 * cards and the missed-reminder note. Most tests use Fixture, which builds only these overlays on
 * fake services, while two build the whole game to check the overlays together with loading, the
 * back key and the autoplayer. Input goes in through the fakes, the host's touches and back key,
 * or direct calls to a screen's handlers. Time passes only as the host steps, so fades and holds
 * are crossed by stepping their published lengths plus a small margin.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Quorrel.Game.Style;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Tests.Outreach;

[Collection("Game")]
public class OutreachScreensTests
{
    /// <summary>
    /// Builds the overlays without the game. The services and the missed reminder are set before
    /// the scene is built, and one frame is stepped so that the components have started when a test
    /// takes over.
    /// </summary>
    private sealed class Fixture
    {
        public readonly Scene scene = new(3);
        public readonly HeadlessHost host;
        public readonly FakeAchievementBook book = new();
        public readonly RecordingNotifications notifications = new();
        public readonly OutreachScene.Parts parts;

        public Fixture(string? missedReminder = null)
        {
            notifications.missed = missedReminder;
            scene.SetService<IAchievementBook>(book);
            scene.SetService<INotificationService>(notifications);
            parts = OutreachScene.Build(scene);
            host = new HeadlessHost(scene);
            host.Step();
        }

        /// <summary>
        /// Reads 0 when no popup counter is registered, so an overlay that should count must
        /// register with a real one for a test to see 1.
        /// </summary>
        public int openPopups => scene.GetService<IOpenPopups>()?.openCount ?? 0;
    }

    /// <summary>
    /// The states are set after the scene was built, so the rows have to take their content when
    /// the screen opens.
    /// </summary>
    [Fact]
    public void The_achievements_screen_shows_every_achievement_with_its_state_and_progress()
    {
        var f = new Fixture();
        f.book.states[AchievementNames.BabySteps] = (true, 0);
        f.book.states[AchievementNames.YoungHunter] = (true, 100);
        f.book.states[AchievementNames.ExperiencedHunter] = (false, 372);
        f.book.states[AchievementNames.GotSomeBugs] = (false, 25); // reported beyond the target: shown at the target
        f.book.RequestShow();
        f.host.Step();
        var screen = f.parts.achievements;
        Assert.True(screen.isOpen && screen.gameObject.activeInHierarchy);
        Assert.Equal(10, screen.rows.Count);

        // Returns what the player reads in a row: the status word if it is showing, otherwise the
        // progress text.
        string Shown(AchievementNames n)
        {
            var row = screen.rows.Single(r => r.name == n);
            return row.status.gameObject.activeSelf ? row.status.text : row.progress.text;
        }
        Assert.Equal("UNLOCKED", Shown(AchievementNames.BabySteps));
        Assert.Equal("LOCKED", Shown(AchievementNames.GettingGood));
        Assert.Equal("UNLOCKED", Shown(AchievementNames.YoungHunter));
        Assert.Equal("372 / 1,000", Shown(AchievementNames.ExperiencedHunter));
        // This one has no entry in the book, so it shows 0 steps against its target, and its bar
        // is hidden further down rather than drawn empty.
        Assert.Equal("0 / 10,000", Shown(AchievementNames.LegendaryHunter));
        Assert.Equal("10 / 10", Shown(AchievementNames.GotSomeBugs));
        Assert.Equal("Baby Steps", screen.rows[0].title.text);
        // Only the two achievements flagged as unlocked count; the one at its full 10 of 10 steps
        // is still locked.
        Assert.Equal("2 of 10 unlocked", screen.summary!.text);
        Assert.False(screen.rows.Single(r => r.name == AchievementNames.LegendaryHunter).bar.gameObject.activeSelf);

        // An unlocked row looks unlike a locked one at a glance, not only by its word.
        var on = screen.rows.Single(r => r.name == AchievementNames.BabySteps);
        var off = screen.rows.Single(r => r.name == AchievementNames.GettingGood);
        Assert.NotSame(on.badgeMark.sprite, off.badgeMark.sprite);
        Assert.NotEqual(on.background.color, off.background.color);
        Assert.NotEqual(on.badge.color, off.badge.color);
    }

    [Fact]
    public void Open_overlays_hold_touches_back_from_the_knife_and_the_back_key_closes_them()
    {
        var f = new Fixture();
        f.book.RequestShow();
        f.book.RequestShow(); // a second request while open counts once
        Assert.Equal(1, f.openPopups);
        // Starts at -1 because 0 is a real answer, the one for "Not now".
        int answer = -1;
        f.parts.review.Show(a => answer = a);
        Assert.Equal(2, f.openPopups);

        f.host.PressBack();
        f.host.Step();
        // Both heard the key: the dialog answers "Not now" and the screen closes.
        Assert.Equal(0, answer);
        // The count drops as soon as the overlays close, before their fade has ended, so touches
        // are not held back by something already on its way out.
        Assert.Equal(0, f.openPopups);
        // The objects are switched off only once the fade is over; the extra 0.05 s steps past its
        // last frame.
        f.host.StepSeconds(AchievementsScreen.FadeSeconds + 0.05);
        Assert.False(f.parts.achievements.gameObject.activeSelf);
        Assert.False(f.parts.review.gameObject.activeSelf);
    }

    /// <summary>
    /// Uses the complete game scene, since the button, the loading screen and the quit question
    /// come from there and not from the overlays alone.
    /// </summary>
    [Fact]
    public void The_start_screen_button_opens_the_screen_over_the_game_and_back_closes_it_without_asking_to_quit()
    {
        var scene = new Scene(2) { resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        scene.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1); // past the tutorial, where the start buttons stand
        var book = new FakeAchievementBook();
        scene.SetService<IAchievementBook>(book);
        scene.SetService<INotificationService>(new RecordingNotifications { missed = "Come back!" });
        // The same object serves as book and as client, so a ShowAchievements call on the client
        // raises the show request of the very book registered above.
        scene.SetService<IGameServicesClient>(book);
        GameSceneBuilder.Build(scene);
        var host = new HeadlessHost(scene);
        try
        {
            host.Step(30);
            var note = scene.FindComponent<ReminderNote>()!;
            Assert.Equal("Come back!", note.shownText);
            Assert.Equal(0f, note.group!.alpha); // a reminder missed while away waits under the loading screen
            // Up to 900 frames, 15 seconds at 60 a second, for the loading screen to go; StepUntil
            // returns as soon as it has.
            Assert.True(host.StepUntil(() => !scene.FindComponent<LoadingController>()!.gameObject.activeSelf, 900));
            host.Step(30); // the card fades in, the start buttons grow in
            Assert.Equal(1f, note.group.alpha);

            // Read only after the buttons have had their 30 frames to grow in, so the touch lands
            // where the button finally stands.
            var at = scene.Find("AchievementsButton")!.GetComponent<RectTransform>()!.screenPosition;
            host.Press(at);
            // Press and release fall in separate frames, so the game sees the touch go down before
            // it comes up.
            host.Step();
            host.Release(at);
            host.Step();
            var screen = scene.FindComponent<AchievementsScreen>()!;
            Assert.True(screen.isOpen);
            var popups = scene.FindComponent<PopUpController>()!;
            Assert.Equal(1, popups.countPopup);

            host.PressBack();
            host.Step();
            Assert.False(screen.isOpen);
            Assert.Equal(0, popups.countPopup);
            // No popup may be left after the back key: a quit question opened by the same key
            // press would show up here or in the count.
            Assert.Null(popups.currentPopup);
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave a live scene behind for
            // the next game test.
            scene.DestroyAll();
        }
    }

    /// <summary>
    /// A rating dialog can come up in the middle of automatic play, and an autoplayer that left it
    /// open could not go on throwing.
    /// </summary>
    [Fact]
    public void The_autoplayer_answers_a_rating_dialog_with_not_now_and_plays_on()
    {
        var scene = new Scene(4) { resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        scene.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        GameSceneBuilder.Build(scene);
        var host = new HeadlessHost(scene);
        try
        {
            var player = scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
            player.throwsWanted = 3;
            // Waits for the first of three throws, so the dialog interrupts a run with throws
            // still to make and finishing proves that play resumed.
            Assert.True(host.StepUntil(() => player.throwsMade >= 1, 900));
            int answer = -1;
            scene.FindComponent<ReviewDialog>()!.Show(a => answer = a);
            Assert.True(host.StepUntil(() => answer >= 0, 120));
            Assert.Equal(0, answer);
            Assert.True(host.StepUntil(() => player.finished, 900));
        }
        finally
        {
            scene.DestroyAll();
        }
    }

    /// <summary>
    /// The answer arrives through the callback given to Show: a star waits for the thanks to end,
    /// while "Not now" answers at once.
    /// </summary>
    [Fact]
    public void The_review_dialog_answers_with_the_stars_after_its_thanks_or_with_0_for_not_now()
    {
        var f = new Fixture();
        var answers = new List<int>();
        f.parts.review.Show(answers.Add);
        f.parts.review.OnClickStar(4);
        f.parts.review.OnClickStar(2); // taps after the first are ignored
        Assert.Empty(answers);
        // Stops 0.1 s short of the end of the thanks, and the next step goes 0.1 s beyond it,
        // which pins the moment of the answer from both sides.
        f.host.StepSeconds(ReviewDialog.ThanksSeconds - 0.1);
        Assert.Empty(answers);
        f.host.StepSeconds(0.2);
        Assert.Equal([4], answers);
        // Stars are indexed from 0, so a rating of 4 lights index 3 and leaves index 4 unlit.
        Assert.Equal(Palette.Amber, f.parts.review.stars[3].color);
        Assert.NotEqual(Palette.Amber, f.parts.review.stars[4].color);

        f.parts.review.Show(answers.Add);
        f.parts.review.Show(answers.Add); // a second flow while one is open is dismissed at once
        f.parts.review.OnClickNotNow();
        // The 4 is from the first dialog. One 0 comes from the second Show, turned away while a
        // dialog was open, and the other from the tap on "Not now". Each callback is thus
        // answered, and no caller is left waiting.
        Assert.Equal([4, 0, 0], answers);
        Assert.Equal(0, f.openPopups);
    }

    /// <summary>
    /// Both unlocks arrive before any frame is stepped, so the second has to wait in line while the
    /// first card is shown.
    /// </summary>
    [Fact]
    public void Unlocks_show_one_card_each_in_turn_and_then_none()
    {
        var f = new Fixture();
        f.book.Unlock(AchievementNames.BabySteps);
        f.book.Unlock(AchievementNames.GettingGood);
        Assert.Equal(AchievementNames.BabySteps, f.parts.toast.showing?.name);
        Assert.Equal("Baby Steps", f.parts.toast.title!.text);
        // The life of one card: sliding in, holding, sliding out.
        float one = AchievementToast.SlideSeconds * 2 + AchievementToast.HoldSeconds;
        f.host.StepSeconds(one + 0.05);
        Assert.Equal(AchievementNames.GettingGood, f.parts.toast.showing?.name);
        f.host.StepSeconds(one);
        Assert.Null(f.parts.toast.showing);
        // Cards are not counted as popups, so they do not hold touches back from the game.
        Assert.Equal(0, f.openPopups);
    }

    [Fact]
    public void A_missed_reminder_is_shown_at_start_and_goes_after_a_few_seconds()
    {
        var f = new Fixture("The board is waiting.");
        var note = f.parts.reminderNote;
        Assert.Equal("The board is waiting.", note.shownText);
        Assert.Equal("The board is waiting.", note.body!.text);
        Assert.True(note.gameObject.activeSelf);
        // Fading in, holding and fading out, with 0.05 s to spare; after that both the text and
        // the object must be gone.
        f.host.StepSeconds(ReminderNote.FadeSeconds * 2 + ReminderNote.HoldSeconds + 0.05);
        Assert.Null(note.shownText);
        Assert.False(note.gameObject.activeSelf);

        var none = new Fixture();
        Assert.False(none.parts.reminderNote.gameObject.activeSelf);
    }

    /// <summary>
    /// The total time stepped is two fades and a little more, without the hold, so the card can
    /// only be gone because of the tap.
    /// </summary>
    [Fact]
    public void A_tap_on_the_reminder_card_dismisses_it_before_its_time()
    {
        var f = new Fixture("The board is waiting.");
        var note = f.parts.reminderNote;
        f.host.StepSeconds(ReminderNote.FadeSeconds + 0.05);
        note.GetComponent<Button>()!.onClick.Invoke();
        f.host.StepSeconds(ReminderNote.FadeSeconds + 0.05);
        Assert.Null(note.shownText);
        Assert.False(note.gameObject.activeSelf);
    }
}
