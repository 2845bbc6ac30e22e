/*
 * Checks the bookkeeping of popups: which view is active, how many are open, whether the
 * background is dimmed and which popup is current. A show activates the view and counts it. A hide
 * lowers the count at once, while the view goes either in the same frame or, if animated, when its
 * effect ends. Most expectations are compared as tuples of count, dimming and view, since these
 * must agree after each step or throwing stays blocked by a popup nobody can see.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Screens;

namespace Quorrel.Game.Tests.Screens;

[Collection("Game")]
public class PopUpControllerTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so no count or
    /// current popup carries over from one case to the next.
    /// </summary>
    private readonly ScreensFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Popup_types_keep_their_numbers_and_unlisted_values_select_nothing()
    {
        // The numbers have gaps: 6, 7, 9 and 10 belong to no type, which is why casts of 6 and 7
        // below serve as unlisted values, next to 12 above the range and -1 below it.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 8, 11 }, Enum.GetValues<PopupType>().Select(t => (int)t));
        foreach (var bad in new[] { PopupType.None, (PopupType)6, (PopupType)7, (PopupType)12, (PopupType)(-1) })
        {
            f.pc.ShowPopup(bad, true, false);
            f.pc.HidePopup(bad, false, false, true);
            Assert.Equal((0, false, null), (f.pc.countPopup, f.dimmed, f.pc.currentPopup));
        }
    }

    [Fact]
    public void Every_listed_popup_type_opens_a_view_and_the_two_menu_layouts_share_one()
    {
        foreach (var type in Enum.GetValues<PopupType>().Where(t => t != PopupType.None))
        {
            f.pc.ShowPopup(type, true, false);
            Assert.True(f.pc.currentPopup is not null && f.Active(type), $"{type} opens its view");
            Assert.Equal(1, f.pc.countPopup);
            f.pc.HidePopup(type, true, false, true);
            Assert.Equal((0, false), (f.pc.countPopup, f.Active(type)));
        }
        // Two types lead to one object, so showing either layout opens the same view.
        Assert.Same(f.pc.menuPopupAndroid, f.pc.menuPopupIOS);
    }

    [Fact]
    public void An_immediate_hide_after_a_show_leaves_the_count_where_it_was()
    {
        f.pc.ShowPopup(PopupType.Lose, true, false);
        Assert.Equal((1, true, true), (f.pc.countPopup, f.dimmed, f.Active(PopupType.Lose)));
        f.pc.HidePopup(PopupType.Lose, true, false, true);
        Assert.Equal((0, false, false), (f.pc.countPopup, f.dimmed, f.Active(PopupType.Lose)));
        // The manager still names the popup just hidden.
        Assert.Same(f.pc.losePopup, f.pc.currentPopup);
    }

    [Fact]
    public void Hiding_the_current_popup_at_once_takes_it_and_the_dimming_away_in_the_same_frame()
    {
        f.pc.ShowPopup(PopupType.Lose, true, false);
        f.host.Step();
        f.pc.HideCurrentPopup(true, false, true);
        Assert.Equal((0, false, false), (f.pc.countPopup, f.dimmed, f.Active(PopupType.Lose)));
        // HideCurrentPopup also clears the current popup, whereas HidePopup leaves the hidden one
        // named.
        Assert.Null(f.pc.currentPopup);
    }

    [Fact]
    public void An_animated_hide_keeps_the_dimming_when_its_effect_ends_while_another_dimmed_popup_is_open()
    {
        f.pc.ShowPopup(PopupType.Continue, true, false);
        f.pc.ShowPopup(PopupType.MenuIngameAndroid, true, false);
        // Opened last: drawn above the other.
        var root = f.pc.Root!;
        // Later siblings are drawn on top, so the popup opened last must hold the last index,
        // childCount - 1.
        Assert.Equal(root.childCount - 1, f.pc.menuPopupAndroid!.transform.GetSiblingIndex());
        f.host.Step();

        f.pc.HidePopup(PopupType.MenuIngameAndroid, true, false, false);
        // The count has already gone from 2 to 1, but the menu's view stays active until its
        // effect has played.
        Assert.Equal((1, true, true), (f.pc.countPopup, f.dimmed, f.Active(PopupType.MenuIngameAndroid)));
        // Waits just past the length of the effect, so that its end has been handled.
        f.Wait(f.pc.menuPopupAndroid.FullTime + 0.05);
        // The end of the effect switches off the menu alone. The dimming stays because Continue is
        // still open and needs it.
        Assert.Equal((1, true, false, true), (f.pc.countPopup, f.dimmed, f.Active(PopupType.MenuIngameAndroid), f.Active(PopupType.Continue)));
        f.pc.HidePopup(PopupType.Continue, true, false, true);
        Assert.Equal((0, false), (f.pc.countPopup, f.dimmed));
    }

    [Fact]
    public void The_count_never_goes_below_zero()
    {
        // The setter clamps: -3 is stored as 0. The two hides below, of a popup that was never
        // shown, must not lower the count either.
        f.pc.countPopup = -3;
        Assert.Equal(0, f.pc.countPopup);
        f.pc.HidePopup(PopupType.ConfirmExit, true, false, true);
        f.pc.HidePopup(PopupType.ConfirmExit, true, false, true);
        Assert.Equal(0, f.pc.countPopup);
        f.pc.HideCurrentPopup(true, false, true); // nothing current: nothing happens
        Assert.Equal(0, f.pc.countPopup);
    }

    [Fact]
    public void A_show_of_an_open_popup_counts_once_so_closing_what_is_visible_unblocks_throwing()
    {
        // The back key pressed twice over the exit confirmation.
        f.host.PressBack();
        f.host.Step();
        f.host.PressBack();
        f.host.Step();
        // Were the second show counted too, the single close below would leave 1, and throwing
        // would stay blocked with nothing on the screen.
        Assert.Equal(1, f.pc.countPopup);
        Assert.Equal(1, ((IOpenPopups)f.pc).openCount);
        // The controller itself is the service that others ask for the open count.
        Assert.Same(f.pc, f.scene.GetService<IOpenPopups>());

        f.ui.OnClickCloseExitGame();
        Assert.Equal(0, f.pc.countPopup);
        f.Wait(1);
        Assert.False(f.Active(PopupType.ConfirmExit));
    }

    [Fact]
    public void A_show_during_an_animated_hide_brings_the_popup_back_and_counts_it_open_again()
    {
        f.pc.ShowPopup(PopupType.MenuIngameAndroid, true, false);
        f.host.Step();
        f.pc.HidePopup(PopupType.MenuIngameAndroid, true, false, false);
        f.host.Step(3);
        f.pc.ShowPopup(PopupType.MenuIngameAndroid, true, false);
        // One second outlasts the hide that was interrupted after three frames. If its ending were
        // still pending, it would fire in this time and switch the view off. The count went 1, 0,
        // 1.
        f.Wait(1);
        // The interrupted hide neither switched the popup off nor the dimming.
        Assert.Equal((1, true, true), (f.pc.countPopup, f.Active(PopupType.MenuIngameAndroid), f.dimmed));
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void Once_a_hide_takes_effect_the_swipe_hint_follows_the_tutorial_level(int row, bool hint)
    {
        // A row of -1 stands for the tutorial level, where the hint is wanted; 0 and 7 are
        // ordinary rows.
        f.ui.currentRow = row;
        foreach (var immediate in new[] { true, false })
        {
            f.pc.ShowPopup(PopupType.MenuIngameAndroid, true, false);
            // Starts the hint in the opposite state, so the assertion passes only if the hide
            // really sets it. For row -1 it is switched off here and must be on afterwards.
            f.ui.Tutorial!.SetActive(!hint);
            f.pc.HidePopup(PopupType.MenuIngameAndroid, true, false, immediate);
            // An animated hide updates the hint when its effect ends, so that case needs time to
            // pass first.
            if (!immediate) f.Wait(1);
            Assert.Equal(hint, f.hint);
        }
        f.pc.ShowPopup(PopupType.Lose, true, false);
        f.ui.Tutorial!.SetActive(!hint);
        f.pc.HideCurrentPopup(false, true, false); // at once, not when the effect ends
        Assert.Equal(hint, f.hint);
    }

    [Fact]
    public void A_lose_after_a_continue_hidden_at_once_does_not_hide_it_again()
    {
        f.pc.ShowPopup(PopupType.Continue, true, false);
        f.pc.HidePopup(PopupType.Continue, true, false, true);
        Assert.Same(f.pc.continuePopup, f.pc.currentPopup);
        // Continue is closed but still named as current. Hiding it a second time could take away
        // the count or the dimming that belong to Lose, so exactly 1 open and dimmed is expected.
        f.ui.OnShowLosePopUp();
        Assert.Equal((1, true, true), (f.pc.countPopup, f.Active(PopupType.Lose), f.dimmed));
    }
}
