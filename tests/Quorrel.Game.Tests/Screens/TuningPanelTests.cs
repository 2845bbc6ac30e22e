/*
 * Drives the tuning panel of UIController through a ShopFixture: its read-outs, its slide in and
 * out, the typed bug amount and the reset of the best score. The test runner makes a new instance
 * of the class for each case, so each one starts with a fresh fixture holding 75 bugs and a hidden
 * panel, and Dispose ends it. Slides only advance when the fixture's host is stepped, so the tests
 * choose the moment they look at.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Screens;

namespace Quorrel.Game.Tests.Screens;

[Collection("Game")]
public class TuningPanelTests : IDisposable
{
    /// <summary>
    /// The 75 is the amount a rejected entry must leave untouched in the typed-number cases below.
    /// </summary>
    private readonly ShopFixture f = new(store: p => p.SetInt(Keys.Of(LocalData.BugCurrency), 75));

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The panel's place shows its state: -900 is hidden, 0 is fully out, and anything between is a
    /// slide under way.
    /// </summary>
    private float panelX => f.ui.AdminMode!.localPosition.X;

    public static TheoryData<string, float, string> Readouts => new()
    {
        { "movingDuration", 1.5f, "MovingDuration:1.5" },
        { "randomTypeRate", 0.1f, "Random Type Rate:0.1" },
        { "randomRotateX", -12.25f, "Random RotateX:-12.25" },
        { "circleMovementDuration", 1f / 3f, "Circle Move Duration:0.3333333" }, // seven significant digits
        { "rotateDuration", 2f, "Rotate Duration:2" },
        { "maxHeight", 123456789f, "MaxHeight:1.234568E+08" },
        { "maxWidth", 0f, "MaxWidth:0" },
        { "currentPosZ", 18.75f, "CurrentPosZ:18.75" },
    };

    [Theory]
    [MemberData(nameof(Readouts))]
    public void Each_board_value_writes_its_read_out(string property, float value, string shown)
    {
        // Reflection lets one test cover properties of different names; a name that does not exist
        // gives null and fails on the next line.
        var p = typeof(UIController).GetProperty(property)!;
        p.SetValue(f.ui, value);
        Assert.Equal(value, (float)p.GetValue(f.ui)!);
        // The label is found by its caption up to and including the colon, as in "MaxHeight:".
        // Single fails if no label or more than one starts that way.
        var label = f.ui.AdminMode!.gameObject.GetComponentsInChildrenList<Label>().Single(l => l.text.StartsWith(shown.Split(':')[0] + ":", StringComparison.Ordinal));
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void The_row_read_out_takes_minus_one_and_shows_the_hint()
    {
        f.ui.currentRow = -1;
        Assert.Equal("Current Row:-1", f.ui.textCurrentRow!.text);
        Assert.True(f.ui.Tutorial!.activeSelf);
    }

    [Fact]
    public void The_panel_slides_out_and_back_and_its_flag_changes_when_a_slide_ends()
    {
        Assert.Equal((-900f, false), (panelX, f.ui.isShow));
        f.ui.OnClickShowAdjust();
        f.host.StepSeconds(0.1);
        // After 0.1 s the slide is still under way, and by 0.22 s it has ended. The flag must not
        // change before then.
        Assert.InRange(panelX, -899f, -1f);
        Assert.False(f.ui.isShow);
        f.host.StepSeconds(0.12);
        Assert.Equal((0f, true), (panelX, f.ui.isShow));

        f.ui.OnApplyAdminMode();
        f.host.StepSeconds(0.25);
        Assert.Equal((-900f, false), (panelX, f.ui.isShow));
        f.ui.OnApplyAdminMode(); // hidden already: nothing
        f.host.StepSeconds(0.25);
        Assert.Equal((-900f, false), (panelX, f.ui.isShow));
    }

    [Fact]
    public void A_second_press_during_a_slide_turns_it_round()
    {
        f.ui.OnClickShowAdjust();
        f.host.StepSeconds(0.1);
        // This press comes while isShow is still false, yet it must send the panel back rather
        // than start the same slide again.
        f.ui.OnClickShowAdjust();
        f.host.StepSeconds(0.3);
        Assert.Equal((-900f, false), (panelX, f.ui.isShow));
        f.ui.OnClickShowAdjust();
        f.host.StepSeconds(0.3);
        Assert.Equal((0f, true), (panelX, f.ui.isShow));
    }

    [Theory]
    [InlineData("500", 500)]
    [InlineData("-20", -20)]
    [InlineData("0", 0)]
    [InlineData("abc", 75)]          // not a number: nothing stored
    [InlineData("12abc", 75)]
    [InlineData("1.5", 75)]
    [InlineData("1e3", 75)]
    [InlineData("", 75)]
    [InlineData("99999999999", 75)]  // past a 32-bit amount
    [InlineData("\u0661\u0662", 75)] // digits of another script are not ours
    public void Setting_bugs_replaces_the_amount_with_a_typed_whole_number(string typed, int stored)
    {
        var field = f.ui._inputField!;
        // With a filtering content type the field could drop the letters itself, and the handler's
        // own parsing would go untested.
        field.contentType = InputContentType.Standard; // what reaches the handler, unfiltered
        field.text = typed;
        f.ui.OnAddBug();
        Assert.Equal(stored, f.currency);
    }

    [Fact]
    public void After_resetting_the_best_any_score_is_a_high_score()
    {
        f.prefs.SetInt(Keys.Of(LocalData.HighestScore), 40);
        f.ui.OnResetHighScore();
        Assert.Equal(0, f.prefs.GetInt(Keys.Of(LocalData.HighestScore)));
        // A score of 1 beats 0 but not the 40 stored earlier, so the title shows that the reset
        // also reaches the comparison made on losing.
        f.gm.score = 1;
        f.gm.RaiseShowLosePopUp();
        Assert.Equal("High Score!", f.ui.textScoreTitle!.text);
    }
}

internal static class ChildrenExtensions
{
    /// <summary>
    /// Wraps the call that fills a given list so that its result can be used directly in a query.
    /// Each call makes a new list.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list);
        return list;
    }
}
