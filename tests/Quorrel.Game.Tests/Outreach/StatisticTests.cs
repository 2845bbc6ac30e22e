/*
 * Tests the statistics popup and the sharing of a captured picture, from that popup and from the
 * lose popup. Each test seeds the store if it needs to, calls the click handlers on the fixture's
 * UI, then steps the host so that fades, hides and captures get the frames they need.
 * StatisticTests builds its fixture on first use, which lets a test put in its own through Use;
 * LoseShareTests has a fresh one for each test. Both classes belong to the "Game" collection, so
 * xunit does not run their tests in parallel with each other.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Outreach;
using Quorrel.Game.Platform;
using Quorrel.Game.Screens;
using Quorrel.Game.Tests.Screens;

namespace Quorrel.Game.Tests.Outreach;

[Collection("Game")]
public class StatisticTests : IDisposable
{
    /// <summary>
    /// Stays null until f is first read, so the Percent cases build no game and Dispose has nothing
    /// to close.
    /// </summary>
    private ShopFixture? _f;
    private ShopFixture f => _f ??= new ShopFixture();

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// Call this before anything reads f: the argument is already built when the body starts, so an
    /// earlier fixture would be alive beside the new one until it is disposed here.
    /// </summary>
    private ShopFixture Use(ShopFixture fixture)
    {
        _f?.Dispose();
        return _f = fixture;
    }

    /// <summary>
    /// Opens the popup and steps 0.7 s, past the end of the background fade, which has reached full
    /// alpha by 0.65 s.
    /// </summary>
    private void Open()
    {
        f.ui.OnClickShowStatistic();
        f.host.StepSeconds(0.7);
    }

    [Theory]
    [InlineData(2, 3, "66.67%")]
    [InlineData(1, 8, "12.50%")]
    [InlineData(3, 3, "100.00%")]
    [InlineData(0, 0, "0.00%")]  // no throw yet: never NaN
    [InlineData(5, 0, "0.00%")]  // a damaged store: still no division by zero
    public void Rates_are_per_throw_in_percent_with_two_decimals(int count, int throws, string shown) =>
        Assert.Equal(shown, Statistic.Percent(count, throws));

    [Fact]
    public void Opening_shows_the_lifetime_counters_from_the_store_and_fades_the_background_in()
    {
        Use(new ShopFixture(store: p =>
        {
            p.SetInt(Keys.Of(LocalData.HighestScore), 57);
            p.SetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW), 3);
            p.SetInt(Keys.Of(DefineEnum.COUNT_TOTAL_HIT), 2);
            p.SetInt(Keys.Of(DefineEnum.COUNT_BUGS_KILL), 1);
            p.SetInt(Keys.Of(DefineEnum.COUNT_LONGEST_STREAK), 4);
        }));
        f.ui.OnClickShowStatistic();
        var s = f.stat;
        // Both rates are taken over the 3 throws: 2 hits give 66.67% and 1 bug gives 33.33%.
        Assert.Equal(("57", "3", "2", "66.67%", "1", "33.33%", "4"),
            (s.textHighScore!.text, s.textTotalKnifeThrow!.text, s.textTotalHit!.text, s.textHitPercent!.text, s.textTotalBugKill!.text, s.textBugKillPercent!.text, s.textLongestStreak!.text));
        Assert.Equal("Knife Juggler", s.Title!.text);
        Assert.True(s.bgStatistic!.activeSelf);
        f.host.StepSeconds(0.3);
        // Halfway through the fade only a loose range is asked for; the exact 1 is checked once
        // 0.65 s have passed.
        Assert.InRange(s.bgStatisticCanvas!.alpha, 0.1f, 0.95f);
        f.host.StepSeconds(0.35);
        Assert.Equal(1f, s.bgStatisticCanvas.alpha);

        // Read afresh at the next opening.
        f.prefs.SetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW), 4);
        // The texts are read through the same s after reopening, so the popup object has to be
        // reused. The 2 stored hits over 4 throws now give 50.00%.
        Close();
        Open();
        Assert.Equal(("4", "50.00%"), (s.textTotalKnifeThrow.text, s.textHitPercent.text));
    }

    /// <summary>
    /// Presses the real button found by its place under Panel, so the wiring is covered too, and
    /// then gives the hide 0.5 s to deactivate the popup.
    /// </summary>
    private void Close()
    {
        f.stat.transform.Find("Panel")!.Find("Close")!.gameObject.GetComponent<Button>()!.Press();
        f.host.StepSeconds(0.5);
    }

    [Theory]
    [InlineData(10, "Bravo")]   // equal to a row's score; of two rows at 10 the later wins
    [InlineData(9, "Alpha")]
    [InlineData(49, "Bravo")]
    [InlineData(500, "Delta")]
    [InlineData(4, "")]         // below every row: no title
    public void The_title_is_the_last_row_at_or_below_the_best_score(int best, string title)
    {
        // The middle column is the score a row needs. A best of 49 reaches the rows at 5, 10 and
        // 10 but not 50, and the last of those reached is Bravo.
        Use(new ShopFixture(titleCsv: "0,5,Alpha\n1,10,Beta\n2,10,Bravo\n3,50,Delta\n",
            store: p => p.SetInt(Keys.Of(LocalData.HighestScore), best)));
        Open();
        Assert.Equal(title, f.stat.Title!.text);
        // With a best of 4 no row is chosen and config may be null, which counts as the empty
        // title.
        Assert.Equal(title, f.stat.config?.title ?? "");
    }

    [Fact]
    public void Close_lowers_the_popup_count_once_per_opening()
    {
        // Starting from 1, as if another popup were open, makes a second decrement visible: the
        // count would drop to 0.
        f.pc.countPopup = 1;
        Open();
        Assert.Equal(2, f.pc.countPopup);
        f.stat.OnClickClose();
        f.stat.OnClickClose();
        Assert.Equal(1, f.pc.countPopup);

        // A further close of the same opening must not count either, or the next opening would not
        // bring the count back to 2.
        Close();
        Assert.False(f.stat.gameObject.activeSelf);
        Open();
        Assert.Equal(2, f.pc.countPopup);
        f.stat.OnClickClose();
        Assert.Equal(1, f.pc.countPopup);
    }

    [Fact]
    public void Sharing_twice_captures_after_drawing_writes_one_file_and_opens_the_sheet_twice()
    {
        Open();
        // The next Step draws this frame, and both captures have to be taken in it.
        long clickFrame = f.scene.time.frameCount + 1;
        f.stat.OnClickShare();
        f.stat.OnClickShare();
        Assert.Empty(f.sheet.opened); // the capture waits for the frame to be drawn
        f.host.Step();

        Assert.Equal((2, 2), (f.capture.requests, f.capture.captures));
        // Asked for at the click, taken at the end of the next frame drawn.
        Assert.Equal(clickFrame, f.capture.capturedAtFrame);
        Assert.True(f.capture.requestedAtFrame < f.capture.capturedAtFrame);
        Assert.Equal(2, f.sheet.opened.Count);
        string file = Path.Combine(f.cache.temporaryCachePath, "shared img.png");
        Assert.All(f.sheet.opened, r => Assert.Equal((file, Statistic.ShareText), (r.filePath, r.text)));
        Assert.Equal(2, File.ReadAllBytes(file)[^1]); // the second capture replaced the first
        Assert.Equal("Check out my stats for Quorrel!", Statistic.ShareText);
    }
}

[Collection("Game")]
public class LoseShareTests : IDisposable
{
    private readonly ShopFixture f = new();

    public void Dispose() => f.Dispose();

    private void Lose()
    {
        f.gm.score = 7;
        f.gm.RaiseShowLosePopUp();
        f.host.StepSeconds(0.5);
    }

    /// <summary>
    /// Reads the four flags in one tuple, so each check covers the controls that must be gone and
    /// the cancel button that must be there.
    /// </summary>
    private (bool holder, bool share, bool playAgain, bool cancel) State() =>
        (f.ui.Holder!.activeSelf, f.ui.buttonShare!.gameObject.activeSelf, f.ui.buttonPlayAgain!.gameObject.activeSelf, f.ui.buttonCancelShare!.gameObject.activeSelf);

    [Fact]
    public void Sharing_the_score_hides_the_controls_for_the_capture_until_cancelled()
    {
        using var log = new LogRecorder();
        Lose();
        Assert.Equal((true, true, true, false), State());

        f.ui.OnClickShare();
        Assert.Equal((false, false, false, true), State());
        // Cancel is visible but dead until the capture is taken, so the controls cannot come back
        // into the picture.
        Assert.False(f.ui.buttonCancelShare!.interactable);
        f.host.Step();

        var request = Assert.Single(f.sheet.opened);
        Assert.Equal("Check out my score! Can you beat it?", request.text);
        Assert.Equal(Path.Combine(f.cache.temporaryCachePath, SharedImage.FileName), request.filePath);
        Assert.True(f.ui.buttonCancelShare.interactable);
        // The test answers for the share sheet by calling the recorded callback itself.
        request.callback!(ShareResult.Shared, "pictures-folder");
        Assert.Contains("Share result: Shared, selected app: pictures-folder", log.Of(LogLevel.Info));

        // The sharing state stays until cancel.
        f.host.StepSeconds(1);
        Assert.Equal((false, false, false, true), State());
        f.ui.OnClickCancelSharing();
        Assert.Equal((true, true, true, false), State());
    }

    [Fact]
    public void A_file_that_cannot_be_written_opens_no_sheet_and_leaves_cancel_usable()
    {
        // The cache "folder" is a file.
        string blocker = Path.Combine(f.tempDir, "blocked");
        // Nothing can be created beneath a plain file, so writing the picture fails without any
        // change to permissions.
        File.WriteAllText(blocker, "");
        f.cache.temporaryCachePath = blocker;
        Lose();
        f.ui.OnClickShare();
        f.host.Step();

        Assert.Empty(f.sheet.opened);
        // Cancel must come alive after a failure as well, since it is the way back to the hidden
        // controls.
        Assert.True(f.ui.buttonCancelShare!.interactable);
        f.ui.buttonCancelShare.Press();
        Assert.Equal((true, true, true, false), State());
    }
}
