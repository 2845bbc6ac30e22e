/*
 * Tests what the player sees during play: the score label and its streak fonts, the start buttons,
 * the tutorial hint, the aiming ruler and the currency. Tests set values on the game manager or
 * the UI, or press, move and release through the host, and then step frames before looking at the
 * result. Input reaches the screen only when the host steps, so each press or move is followed by
 * a Step. The last test leaves the screen aside and checks the number formatting that the labels
 * can use without making garbage.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;

namespace Quorrel.Game.Tests.Screens;

[Collection("Game")]
public class GameHudTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests need a game that starts with other stored values and
    /// replace it; Dispose closes whichever is current.
    /// </summary>
    private ScreensFixture f = new();

    public void Dispose() => f.Dispose();

    private void Fresh(int best)
    {
        f.Dispose();
        f = new ScreensFixture(best);
    }

    /// <summary>
    /// The rows pin both ends of each band: 3 to 5 take font 0, 6 to 8 font 1, 9 to 12 font 2, and
    /// 13 upwards font 3. Without a streak the expected index is -1, the normal font.
    /// </summary>
    [Theory]
    [InlineData(false, 4, -1)]
    [InlineData(true, 3, 0)]
    [InlineData(true, 4, 0)]
    [InlineData(true, 5, 0)]
    [InlineData(true, 6, 1)]
    [InlineData(true, 8, 1)]
    [InlineData(true, 9, 2)]
    [InlineData(true, 12, 2)]
    [InlineData(true, 13, 3)]
    [InlineData(true, 40, 3)]
    [InlineData(true, 1, 3)] // a count outside the table while the streak flag is set
    public void The_score_wears_the_streak_font_of_its_count(bool streak, int count, int font)
    {
        // Count and flag are set before the score, and the label is read with no frame stepped, so
        // it must be up to date as soon as the setters return.
        f.gm.countStreak = count;
        f.gm.isStreak = streak;
        f.gm.score = 7;
        var expected = font < 0 ? f.ui.ScoreTextNormal : f.ui.lstScoreTextSpeedFontAssets[font];
        Assert.Same(expected, f.ui.ScoreText!.fontAsset);
        Assert.Equal("7", f.ui.ScoreText.text);
        Assert.Equal(streak, f.ui.ScoreTextFade!.gameObject.activeSelf);
        f.Wait(0.6);
        Assert.False(f.ui.ScoreTextFade.gameObject.activeSelf); // the flash is over
    }

    [Fact]
    public void The_streak_ending_restores_the_normal_font_at_once_and_no_score_shows_below_zero()
    {
        f.gm.countStreak = 9;
        f.gm.isStreak = true;
        f.gm.score = 3;
        Assert.NotSame(f.ui.ScoreTextNormal, f.ui.ScoreText!.fontAsset);
        f.gm.isStreak = false;
        Assert.Same(f.ui.ScoreTextNormal, f.ui.ScoreText.fontAsset);
        f.gm.score = -4;
        Assert.Equal("0", f.ui.ScoreText.text);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(-1, false)]
    public void The_start_buttons_stand_only_at_no_points_outside_the_tutorial(int row, bool shown)
    {
        // Row -1 is the tutorial, where the buttons stay away even at no points; rows 0 and 5 are
        // ordinary.
        f.ui.currentRow = row;
        f.gm.score = 0;
        f.Wait(1);
        Assert.Equal(shown, f.ui.shop!.gameObject.activeSelf);
        Assert.Equal(shown, f.ui.statistic!.gameObject.activeSelf);
        f.gm.score = 1;
        f.Wait(1);
        Assert.False(f.ui.shop.gameObject.activeSelf);
        Assert.False(f.ui.statistic.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(9, 0, 0, true)]
    [InlineData(10, 0, 0, false)] // a player whose best is 10 never sees it outside the tutorial
    [InlineData(3, 10, 0, false)]
    public void The_hint_comes_back_after_five_idle_seconds_for_a_beginner_only(int best, int score, int row, bool hint)
    {
        // Must come first, since it replaces the fixture and with it the gm and ui that the next
        // lines set.
        Fresh(best);
        f.gm.score = score;
        f.ui.currentRow = row;
        // Looks 0.1 s before the delay ends and again 0.1 s after, so a hint that comes too early
        // fails as well.
        f.Wait(UIController.HintDelaySeconds - 0.1);
        Assert.False(f.hint);
        f.Wait(0.2);
        Assert.Equal(hint, f.hint);
    }

    [Fact]
    public void A_touch_hides_the_hint_and_the_wait_starts_again_when_the_finger_lifts()
    {
        f.Wait(5.1);
        Assert.True(f.hint);
        f.host.Press(270, 200);
        f.host.Step();
        Assert.False(f.hint);
        f.Wait(6);
        Assert.False(f.hint); // held down: no timer
        f.host.Release(new Vector2(270, 200));
        f.host.Step();
        f.Wait(5.1);
        Assert.True(f.hint);
    }

    [Fact]
    public void A_hint_timer_running_when_the_score_passes_a_beginners_shows_nothing()
    {
        f.ui.currentRow = 0;
        f.Wait(2);
        // The timer started while the score was still a beginner's. By 2 + 4 = 6 s its five
        // seconds are over, and the new score must have kept the hint away.
        f.gm.score = 12;
        f.Wait(4);
        Assert.False(f.hint);
    }

    [Fact]
    public void The_ruler_shows_past_ten_pixels_follows_the_drag_and_parks_on_release()
    {
        var start = new Vector2(270, 150);
        f.host.Press(start);
        f.host.Step();
        // Eight pixels stay under the ten that bring the ruler out.
        f.host.MoveTo(start + new Vector2(0, 8));
        f.host.Step();
        Assert.False(f.rulerShown);
        // Laid out though hidden: point 1 of 5 a fifth of the way.
        AssertNear(start + new Vector2(0, 8f / 5f), f.ui.RulerPointScreen(1));

        var finger = start + new Vector2(60, 80);
        f.host.MoveTo(finger);
        f.host.Step();
        Assert.True(f.rulerShown);
        AssertNear(start, f.ui.RulerPointScreen(0));
        // The finger is (60, 80) from the start, so point 4 lies four fifths along, at an offset
        // of (48, 64).
        AssertNear(start + (finger - start) * 4f / 5f, f.ui.RulerPointScreen(4));

        f.host.Release(finger);
        f.host.Step();
        Assert.False(f.rulerShown);
        // Parked to the left of the screen, so no point is left lying at the old drag.
        AssertNear(new Vector2(-300, 0), f.ui.RulerPointScreen(4));
        Assert.Equal(Vector2.Zero, f.ui.cacheTouchPos);
    }

    [Fact]
    public void A_release_that_throws_the_knife_still_hides_the_ruler()
    {
        f.host.Press(270, 150);
        f.host.Step();
        f.host.MoveTo(new Vector2(270, 300));
        f.host.Step();
        Assert.True(f.rulerShown);
        // The knife reads the release first and is in flight when the screen looks.
        f.knife.canRotate = true;
        f.host.Release(new Vector2(270, 300));
        f.host.Step();
        Assert.False(f.rulerShown);
    }

    [Fact]
    public void With_a_popup_open_touches_reach_neither_ruler_nor_hint_and_a_held_timer_stops()
    {
        f.Wait(1);
        Assert.NotNull(f.ui.coWaitForReEnableTutorial);
        f.ui.OnClickMenu();
        // Opening the menu has to stop the running timer and clear its handle, or the hint could
        // come up over the popup.
        f.host.Step();
        Assert.Null(f.ui.coWaitForReEnableTutorial);
        f.host.Press(270, 150);
        f.host.Step();
        // A drag of 250 pixels would surely show the ruler if the popup let the touch through.
        f.host.MoveTo(new Vector2(270, 400));
        f.host.Step();
        Assert.False(f.rulerShown);
        Assert.Equal(Vector2.Zero, f.ui.cacheTouchPos);
        f.Wait(6);
        Assert.False(f.hint);

        // A hint shown for the tutorial level stays.
        f.ui.currentRow = -1;
        f.host.Step();
        Assert.True(f.hint);
    }

    [Fact]
    public void The_currency_shows_the_stored_amount_from_the_start_and_when_it_changes()
    {
        f.Dispose();
        // The amount is put in the store before the screen is built, because the first check reads
        // the label without any update being raised.
        f = new ScreensFixture(store: p => p.SetInt(Keys.Of(LocalData.BugCurrency), 12));
        Assert.Equal("12", f.ui.textCurrency!.text);
        f.prefs.SetInt(Keys.Of(LocalData.BugCurrency), 37);
        f.ui.RaiseUpdateCurrency();
        Assert.Equal("37", f.ui.textCurrency.text);
    }

    /// <summary>
    /// The hundredth of a pixel allows for float rounding in the layout.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Numbers_read_as_the_invariant_decimal_and_one_shown_again_costs_no_garbage()
    {
        // Covers the steps in digit count at 99 to 100 and 9999 to 10000, a negative number and
        // the largest int.
        foreach (int n in new[] { 0, 7, 99, 100, 123, 9999, 10000, -5, int.MaxValue })
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), UIController.NumberText(n));
        string first = UIController.NumberText(4321);
        // 4321 was formatted before the measuring starts, so its repeat must come from a cache. 42
        // is new to this test and must cost nothing either. The counter belongs to this thread, so
        // work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string again = UIController.NumberText(4321);
        string small = UIController.NumberText(42);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, again);
        Assert.Equal("42", small);
    }
}
