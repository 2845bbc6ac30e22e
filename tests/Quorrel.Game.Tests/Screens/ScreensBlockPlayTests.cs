/*
 * Checks in the full game scene that a touch taken by a button or an open popup does not also
 * throw the knife. The tests send presses and swipes at real screen positions and read the knife's
 * canRotate, which turns true on a throw. A flick from open ground serves as the counter-check
 * that throwing works at all.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Screens;
using Quorrel.Game.Tests.Throwing;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Tests.Screens;

/// <summary>The whole game scene: what the screen takes never reaches the knife.</summary>
[Collection("Game")]
public class ScreensBlockPlayTests : IDisposable
{
    private readonly ThrowFixture f = new();

    public void Dispose() => f.Dispose();

    private Vector2 ScreenPointOf(string name) => f.scene.Find(name)!.GetComponent<RectTransform>()!.screenPosition;

    [Fact]
    public void A_drag_that_starts_on_a_start_screen_button_throws_nothing()
    {
        f.host.Step(30); // the start buttons have grown in
        // Starts slightly off the button's own point and goes up by 420, a movement that would
        // throw if it began on open ground.
        var from = ScreenPointOf("ShopButton") + new Vector2(0, 16);
        f.host.Swipe(from, from + new Vector2(60, 420));
        Assert.False(f.knife.canRotate);
        Assert.False(f.scene.GetService<UIController>()!.ruler!.gameObject.activeSelf);

        // The same swipe from open ground throws.
        f.Flick(0.4f);
        Assert.True(f.knife.canRotate);
    }

    [Fact]
    public void A_drag_from_a_button_after_a_swipe_the_knife_refused_throws_nothing()
    {
        f.host.Step(30);
        f.host.Swipe(f.center, f.center - new Vector2(0, 80)); // downward: no throw
        Assert.False(f.knife.canRotate);
        var from = ScreenPointOf("ShopButton") + new Vector2(0, 16);
        f.host.Swipe(from, from + new Vector2(60, 420));
        // The refused swipe before this must leave nothing behind that would let a drag from a
        // button pass as a throw.
        Assert.False(f.knife.canRotate);
    }

    [Fact]
    public void With_the_menu_open_a_swipe_throws_nothing_and_closing_it_by_its_button_throws_nothing()
    {
        f.host.Step(30);
        var menu = ScreenPointOf("MenuButton");
        f.host.Press(menu);
        f.host.Step();
        f.host.Release(menu);
        f.host.Step();
        Assert.Equal(1, f.scene.GetService<PopUpController>()!.countPopup);

        f.Flick(0.4f);
        Assert.False(f.knife.canRotate);

        var close = f.scene.GetService<PopUpController>()!.menuPopupAndroid!.transform.Find("Panel")!.Find("Close")!.gameObject.GetComponent<RectTransform>()!.screenPosition;
        f.host.Press(close);
        f.host.Step(2);
        f.host.Release(close);
        f.host.Step();
        // The menu no longer blocks throwing at this point, so the touch that closed it must not
        // be taken over by the knife.
        Assert.Equal(0, f.scene.GetService<PopUpController>()!.countPopup);
        Assert.False(f.knife.canRotate);
    }
}
