/*
 * Tests the popups over the game: lose, continue with its countdown, menu, exit confirmation and
 * the privacy notice. They are opened through the game manager's events, the UI's click handlers,
 * the back key or real taps, and the checks then read which are active, how many the popup
 * controller counts, and whether the screen is dimmed. Count and dimming change at once, while a
 * popup hidden with its animation goes inactive only after some frames, so many tests wait before
 * the last checks. The order of siblings matters too, since it decides what the dimming covers.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Screens;

namespace Quorrel.Game.Tests.Screens;

[Collection("Game")]
public class GamePopupsTests : IDisposable
{
    private ScreensFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(15, 12, "High Score!", true, "High Score: 15")]
    [InlineData(12, 12, "Score", false, "High Score: 12")] // equal to the best is an ordinary score
    [InlineData(3, 12, "Score", false, "High Score: 12")]
    public void The_lose_popup_shows_the_score_against_the_best_before_this_run(int score, int best, string title, bool newBest, string bestLine)
    {
        // The best score has to be stored before the screen is built, so the fixture is replaced
        // and not adjusted.
        f.Dispose();
        f = new ScreensFixture(best);
        f.gm.score = score;
        f.gm.RaiseShowLosePopUp();
        Assert.Equal(title, f.ui.textScoreTitle!.text);
        // The icon follows the same comparison as the title: 15 against 12 is a new best, 12
        // against 12 is not.
        Assert.Same(newBest ? f.ui.sprIconHighScore : f.ui.sprIconScore, f.ui.iconScore!.sprite);
        Assert.Equal(score.ToString(), f.ui.textScore!.text);
        Assert.Equal(bestLine, f.ui.textHighScore!.text);
        Assert.False(f.ui.ScoreText!.gameObject.activeSelf);
        Assert.Equal((1, true), (f.pc.countPopup, f.dimmed));
    }

    [Fact]
    public void Play_again_closes_the_lose_popup_at_once_and_answers_true()
    {
        f.gm.RaiseShowLosePopUp();
        var answers = new List<bool>();
        // The popup, the count, the dimming and the answer are all checked without stepping a
        // frame, so nothing here may wait for an animation.
        f.gm.RaiseHideLosePopUp(answers.Add);
        Assert.Equal((0, false, false), (f.pc.countPopup, f.dimmed, f.Active(PopupType.Lose)));
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void The_countdown_runs_from_ten_to_zero_and_empties_the_ring()
    {
        var answers = new List<bool>();
        f.gm.RaiseShowContinuePopUp(answers.Add);
        Assert.Equal("10", f.ui.countTime!.text);
        Assert.Equal(1f, f.ui.imageFill!.fillAmount);
        Assert.False(f.ui.ScoreText!.gameObject.activeSelf);

        f.Wait(5);
        // Half of the ten seconds has passed, so the ring is half full.
        Assert.Equal(0.5f, f.ui.imageFill.fillAmount, 3);
        Assert.Equal("5", f.ui.countTime.text);
        f.Wait(4.6);
        // At 9.6 s there is 0.4 s left, which shows as 0: the label rounds to the nearest second
        // while the popup stays open until the full ten are over.
        Assert.Equal("0", f.ui.countTime.text); // the last half second
        Assert.True(f.Active(PopupType.Continue));

        // Running out closes it at once and opens the lose popup, dimmed.
        f.Wait(0.5);
        Assert.False(f.Active(PopupType.Continue));
        Assert.Equal((true, 1, true), (f.Active(PopupType.Lose), f.pc.countPopup, f.dimmed));
        // Running out of time calls no callback, unlike declining, which answers false.
        Assert.Empty(answers);
        Assert.Null(f.ui.coWaitForHideContinuePopup);
    }

    [Fact]
    public void Declining_opens_the_lose_popup_in_the_same_frame()
    {
        var answers = new List<bool>();
        f.gm.RaiseShowContinuePopUp(answers.Add);
        f.Wait(2);
        f.ui.OnClickReplayGame();
        Assert.Equal(new[] { false }, answers);
        Assert.Equal((false, true, 1), (f.Active(PopupType.Continue), f.Active(PopupType.Lose), f.pc.countPopup));
        // Eleven seconds go past the moment when the countdown would have ended, so one left
        // running would open the lose popup again and raise the count.
        f.Wait(11);
        Assert.True(f.Active(PopupType.Lose)); // the stopped countdown opens nothing more
        Assert.Equal(1, f.pc.countPopup);
    }

    [Fact]
    public void Accepting_answers_true_once_and_the_announced_score_brings_the_label_back()
    {
        var answers = new List<bool>();
        f.device.reachable = true;
        f.gm.RaiseShowContinuePopUp(ok =>
        {
            answers.Add(ok);
            // Calls the handler again from inside its own callback. The single true in answers
            // shows that the second call is ignored, and canClickContinue must be set again
            // afterwards for the next popup.
            f.ui.OnClickContinueGame(); // a second tap while the first is handled
        });
        f.ui.OnClickContinueGame();
        Assert.Equal(new[] { true }, answers);
        Assert.True(f.ui.canClickContinue);
        Assert.Equal((false, false, 0), (f.Active(PopupType.Continue), f.Active(PopupType.Lose), f.pc.countPopup));
        Assert.False(f.ui.fadeImg!.enabled);
        // Closing the popup does not have to bring the label back; setting a score does.
        f.gm.score = 4;
        Assert.True(f.ui.ScoreText!.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_callback_the_answer_still_closes_the_continue_popup()
    {
        // A missing callback must not stop the popup from closing and the lose popup from
        // following.
        f.ui.OnShowContinuePopUp(null!);
        f.ui.OnClickReplayGame();
        Assert.True(f.Active(PopupType.Lose));
    }

    [Fact]
    public void The_back_key_over_the_countdown_stacks_the_exit_confirmation_which_the_lose_popup_replaces()
    {
        f.gm.RaiseShowContinuePopUp(_ => { });
        f.Wait(1);
        f.host.PressBack();
        f.host.Step();
        Assert.Equal((true, true, 2), (f.Active(PopupType.ConfirmExit), f.Active(PopupType.Continue), f.pc.countPopup));
        // The last sibling is drawn over the others, so the confirmation lies on top of the
        // countdown.
        Assert.Equal(f.pc.Root!.childCount - 1, f.pc.confirmExit!.transform.GetSiblingIndex());

        // The countdown goes on beneath the confirmation: 1 + 9.1 s takes it past ten. The lose
        // popup then replaces both, so the count is 1 even while the confirmation is still fading
        // out.
        f.Wait(9.1);
        Assert.True(f.Active(PopupType.Lose));
        Assert.False(f.Active(PopupType.Continue));
        Assert.Equal(1, f.pc.countPopup);
        f.Wait(1);
        Assert.False(f.Active(PopupType.ConfirmExit)); // hidden with its animation
        Assert.True(f.dimmed); // that hide leaves the dimming alone
    }

    [Theory]
    // the popup under the exit confirmation, whether the score shows again once the confirmation is closed
    [InlineData(PopupType.Lose, false)]
    [InlineData(PopupType.MenuIngameAndroid, true)]
    [InlineData(PopupType.None, true)]
    public void Closing_the_exit_confirmation_over_the_lose_card_keeps_the_score_away(PopupType beneath, bool scoreAfter)
    {
        // The lose popup is opened by its own handler and not by ShowPopup, because the score
        // label is part of what is tested here.
        if (beneath == PopupType.Lose) f.ui.OnShowLosePopUp();
        else if (beneath != PopupType.None) f.pc.ShowPopup(beneath, true, false);
        f.host.PressBack();
        f.host.Step();
        Assert.True(f.Active(PopupType.ConfirmExit));
        f.ui.OnClickCloseExitGame();
        f.Wait(1);
        // Closing the confirmation normally shows the score again, but over the lose card that
        // would put it on top of the result.
        Assert.Equal(scoreAfter, f.ui.ScoreText!.gameObject.activeSelf);
        if (beneath == PopupType.Lose)
        {
            f.ui.OnClickPlayAgain();
            f.Wait(1);
        }
    }

    [Theory]
    // the popup under the exit confirmation, whether it stays dimmed once the confirmation is closed
    [InlineData(PopupType.MenuIngameAndroid, true)]
    [InlineData(PopupType.Lose, true)]
    [InlineData(PopupType.Statistic, false)]
    public void Closing_the_exit_confirmation_leaves_the_popup_beneath_its_dimming(PopupType beneath, bool dimmedAfter)
    {
        // Statistic is opened without dimming and the others with it, so the expected state after
        // closing differs by what each had before.
        f.pc.ShowPopup(beneath, beneath != PopupType.Statistic, false);
        f.host.PressBack();
        f.host.Step();
        Assert.Equal((true, true, 2), (f.Active(beneath), f.Active(PopupType.ConfirmExit), f.pc.countPopup));
        // A higher sibling index is drawn later, so "one less than the popup" means directly
        // behind it.
        int Order(Component c) => c.transform.GetSiblingIndex();
        var under = f.pc.GetPopup(beneath)!;
        // The confirmation dims what lies beneath it.
        Assert.Equal(Order(f.pc.confirmExit!) - 1, Order(f.pc.fadeImg!));
        Assert.True(Order(under) < Order(f.pc.fadeImg!));
        f.ui.OnClickCloseExitGame();
        f.Wait(1);
        Assert.Equal((false, true, 1), (f.Active(PopupType.ConfirmExit), f.Active(beneath), f.pc.countPopup));
        Assert.Equal(dimmedAfter, f.dimmed);
        // The one dimming image moves between popups. It must return from behind the confirmation
        // to directly behind the popup that remains, or it would cover that popup.
        if (dimmedAfter) Assert.Equal(Order(under) - 1, Order(f.pc.fadeImg!));

        f.pc.HidePopup(beneath, true, false, false);
        f.Wait(1);
        // With the last popup closed nothing may stay counted or dimmed, which would leave the
        // game behaving as if one were open.
        Assert.Equal((0, false), (f.pc.countPopup, f.dimmed));
    }

    [Fact]
    public void The_sound_and_vibration_switches_are_stored_and_come_back_after_a_restart()
    {
        f.ui.OnClickMenu();
        // The switches are stored the negative way round: on means muted, or no vibration, and is
        // saved as 1.
        f.ui.toggleMuteAndroid!.isOn = true;
        f.ui.toggleVibrationAndroid!.isOn = true;
        Assert.Equal((false, false), (f.sound.music, f.sound.sfx));
        Assert.Equal((1, 1), (f.prefs.GetInt("Mute"), f.prefs.GetInt("DontVibration")));
        Assert.True(f.ui.ScoreText!.gameObject.activeSelf); // the menu leaves the score up

        // Keeps the old store within reach after f is replaced. The lambda copies the two values
        // into the new one before the screen reads them, which plays the part of a restart.
        var saved = f.prefs;
        f.Dispose();
        f = new ScreensFixture(store: p => { p.SetInt("Mute", saved.GetInt("Mute")); p.SetInt("DontVibration", saved.GetInt("DontVibration")); });
        // Checked before the menu is opened, so the switches are set from the store when the
        // screen starts.
        Assert.True(f.ui.toggleMuteAndroid!.isOn);
        Assert.True(f.ui.toggleVibrationAndroid!.isOn);
        f.ui.OnClickMenu();
        f.Wait(0.1);
        // The pictures beside the switches follow them, also when set quietly from the store.
        Assert.Equal(("IconSpeakerOff", "IconVibrationOff"), (IconOf(f.ui.toggleMuteAndroid), IconOf(f.ui.toggleVibrationAndroid)));
        f.ui.toggleMuteAndroid.isOn = false;
        // Muting works on music and effects together, and so does switching them back on.
        Assert.Equal((true, true, 0), (f.sound.music, f.sound.sfx, f.prefs.GetInt("Mute")));
        f.Wait(0.1);
        Assert.Equal(("IconSpeaker", "IconVibrationOff"), (IconOf(f.ui.toggleMuteAndroid), IconOf(f.ui.toggleVibrationAndroid)));
        f.ui.toggleVibrationAndroid.isOn = false; // and vibration can be switched back on
        Assert.Equal(0, f.prefs.GetInt("DontVibration"));
    }

    /// <summary>
    /// Relies on the layout: the picture is the first child of the row that holds the switch, so
    /// reordering the row breaks these checks.
    /// </summary>
    private static string? IconOf(Toggle toggle) =>
        toggle.transform.parent!.GetChild(0).gameObject.GetComponent<Image>()!.sprite?.name;

    /// <summary>
    /// Only http and https pass. An empty text, another scheme or an address without a scheme opens
    /// nothing, and spaces are escaped, so "; rm" becomes ";%20rm".
    /// </summary>
    [Theory]
    [InlineData("https://quorrel.example/privacy", "https://quorrel.example/privacy")]
    [InlineData("http://example.org/p?a=1&b=2", "http://example.org/p?a=1&b=2")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("example.org/privacy", null)]
    [InlineData("https://x.example/; rm -rf ~", "https://x.example/;%20rm%20-rf%20~")]
    public void The_privacy_page_opens_only_an_absolute_web_address(string configured, string? opened)
    {
        f.ui.privacyPolicyUrl = configured;
        var lines = new List<string>();
        // A refusal must leave exactly one log line and a page that opens none, so the line can be
        // relied on as the sign of a refusal.
        using (Log.Listen((_, text) => lines.Add(text))) f.ui.OnClickPrivacy();
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, f.device.opened);
        Assert.Equal(opened is null ? 1 : 0, lines.Count);
    }

    [Fact]
    public void A_privacy_page_no_browser_can_open_says_so_on_screen_for_a_while()
    {
        f.ui.privacyPolicyUrl = "https://quorrel.example/privacy";
        f.ui.OnClickPrivacy();
        f.Wait(0.1);
        // The notice may not exist before the first failure, and a missing one counts as not
        // shown.
        Assert.False(f.scene.FindComponent<OpenNotice>()?.shown ?? false);

        f.device.opens = false;
        f.ui.OnClickPrivacy();
        f.Wait(0.1);
        var notice = f.scene.FindComponent<OpenNotice>()!;
        Assert.True(notice.shown);
        Assert.Contains("privacy page", notice.text);
        // Together with the 0.1 s already waited this goes just past the end of the display time.
        f.Wait(OpenNotice.ShowSeconds);
        Assert.False(notice.shown);
    }

    [Fact]
    public void Quit_and_the_close_buttons()
    {
        f.ui.OnClickQuit();
        Assert.Equal(1, f.device.quits);

        f.ui.OnClickMenu();
        f.ui.OnClickCloseMenu();
        // Two clicks are heard for the three handlers called. The count is already 0 here, while
        // the menu itself is checked only after its closing animation.
        Assert.Equal((0, 2), (f.pc.countPopup, f.sound.clicks));
        f.Wait(1);
        Assert.Equal((false, false), (f.Active(PopupType.MenuIngameAndroid), f.dimmed));
    }

    [Fact]
    public void Tapping_the_menu_button_opens_the_menu_and_a_popup_button_click_closes_it()
    {
        var menuButton = f.scene.Find("MenuButton")!.GetComponent<Button>()!;
        f.Tap(menuButton);
        Assert.True(f.Active(PopupType.MenuIngameAndroid));
        // Gives the menu time to finish opening, so that the tap meets the close button in its
        // final place.
        f.Wait(1);
        var close = f.pc.menuPopupAndroid!.transform.Find("Panel")!.Find("Close")!.gameObject.GetComponent<Button>()!;
        f.Tap(close);
        Assert.Equal(0, f.pc.countPopup);
    }
}
