/*
 * Drives the game on the headless host with keys and pad buttons alone, apart from one touch, and
 * checks what ends up focused, open, stored or moving. Each test builds its own ThrowFixture,
 * sends input through Tap or Pad, lets frames run and then reads the result from the scene's
 * services, components and preferences. Order matters throughout: input takes effect when the host
 * steps, and the tests let half a second or more of game time pass after a popup opens before they
 * send it the next key. Open and Focused condense the popup count and the focus into values that
 * are easy to compare.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Screens;
using Quorrel.Game.Tests.Throwing;
using Quorrel.Game.Art;

namespace Quorrel.Game.Tests.Screens;

/// <summary>Every popup and screen without a mouse: the focus, Enter, the pad's buttons, F1 and the settings.</summary>
[Collection("Game")]
public sealed class KeyControlsTests
{
    /// <summary>
    /// Sets the key down and up again before the single frame runs, so it relies on the input
    /// keeping the press for that frame although the key is already released.
    /// </summary>
    private static void Tap(ThrowFixture f, InputKey key)
    {
        f.scene.input.SetKey(key, true);
        f.scene.input.SetKey(key, false);
        f.host.Step();
    }

    /// <summary>
    /// The pad is handed over as a whole snapshot, so a press needs one frame with the button and a
    /// second with none. Without the empty snapshot, two calls with the same button would look like
    /// one long hold, and loops that repeat DpadDown or RightShoulder would not make separate
    /// moves.
    /// </summary>
    private static void Pad(ThrowFixture f, PadButtons b)
    {
        f.scene.input.SetPad(new GamepadState(true, Vector2.Zero, 0f, 0f, b));
        f.host.Step();
        f.scene.input.SetPad(new GamepadState(true, Vector2.Zero, 0f, 0f, PadButtons.None));
        f.host.Step();
    }

    private static int Open(ThrowFixture f) => f.scene.GetService<IOpenPopups>()!.openCount;
    /// <summary>
    /// Gives the name of the focused component's parent, because the clickable part of these
    /// buttons is a child of the named object, such as "Stay" or "Quit". The result is null when
    /// nothing is focused.
    /// </summary>
    private static string? Focused(ThrowFixture f) => UiFocus.For(f.scene).focused?.transform.parent?.gameObject.name;

    [Fact]
    public void In_a_popup_the_arrows_move_a_shown_focus_enter_presses_it_and_a_touch_puts_it_away()
    {
        using var f = new ThrowFixture(seed: 1);
        var device = new Quorrel.Game.Tests.Core.RecordingDevice();
        // The recording device takes the place of the scene's own before QUIT is pressed, so that
        // the quit is counted instead of carried out.
        f.scene.SetService<Quorrel.Game.Platform.IDevice>(device);
        f.host.PressBack();
        f.host.StepSeconds(0.5);
        Assert.Null(UiFocus.For(f.scene).focused);
        // The first move lands on the popup's main button, PLAY ON; left of it is QUIT.
        Tap(f, InputKey.Right);
        Assert.Equal("Stay", Focused(f));
        Assert.True(f.scene.FindComponent<FocusRing>()!.ring!.enabled, "the focus is not drawn");
        Tap(f, InputKey.Left);
        Assert.Equal("Quit", Focused(f));
        // Under the dimming layer nothing else can take the focus, the menu button neither.
        Tap(f, InputKey.Up);
        Assert.Equal("Quit", Focused(f));
        Tap(f, InputKey.Tab);
        Assert.Equal("Stay", Focused(f));
        // A touch in the corner of the screen, with press and release in separate frames, is
        // enough to put the focus away.
        f.host.Press(new Vector2(5, 5));
        f.host.Step();
        f.host.Release();
        f.host.Step();
        Assert.Null(UiFocus.For(f.scene).focused);
        // D and A act as Right and Left. The touch cleared the focus, so D lands on "Stay" afresh,
        // A moves left to "Quit", and Enter presses that.
        Tap(f, InputKey.D);
        Tap(f, InputKey.A);
        Tap(f, InputKey.Enter);
        Assert.True(device.quits == 1, "Enter on the focused QUIT did not quit");
    }

    [Fact]
    public void Enter_and_space_press_the_main_button_without_a_focus_and_the_pad_backs_opens_the_menu_and_presses()
    {
        using var f = new ThrowFixture(seed: 1);
        // East is the back key: the exit confirmation; the south button presses its PLAY ON.
        Pad(f, PadButtons.East);
        Assert.Equal(1, Open(f));
        f.host.StepSeconds(0.5);
        Pad(f, PadButtons.South);
        // The count is back to 0 in the frames of the press itself; the half second that follows
        // is not needed for it.
        Assert.Equal(0, Open(f));
        f.host.StepSeconds(0.5);
        // Start opens the menu and closes it again.
        Pad(f, PadButtons.Start);
        Assert.True(f.scene.GetService<PopUpController>()!.menuPopupAndroid!.gameObject.activeSelf);
        f.host.StepSeconds(0.5);
        Pad(f, PadButtons.Start);
        Assert.Equal(0, Open(f));
        f.host.StepSeconds(0.5);
        // The d-pad walks the menu; its sound switch is pressed by the south button and M flips it back.
        Pad(f, PadButtons.Start);
        f.host.StepSeconds(0.5);
        var mute = f.scene.GetService<UIController>()!.toggleMuteAndroid!;
        // Stops as soon as the switch has the focus. The limit of six moves turns an unreachable
        // switch into a failure on the next assertion instead of an endless loop.
        for (int i = 0; i < 6 && UiFocus.For(f.scene).focused != mute; i++) Pad(f, PadButtons.DpadDown);
        Assert.Same(mute, UiFocus.For(f.scene).focused);
        Pad(f, PadButtons.South);
        // The stored value is 1 for silence and 0 for sound, so the south button stores 1 and M
        // then brings it back to 0.
        Assert.Equal(1, f.prefs.GetInt(Keys.Of(LocalData.Mute)));
        Tap(f, InputKey.M);
        Assert.Equal(0, f.prefs.GetInt(Keys.Of(LocalData.Mute)));
        Tap(f, InputKey.Space);
        // M has just switched the mute off without taking the focus from it, so Space turns it on
        // again.
        Assert.True(mute.isOn, "Space presses the focused switch");
        f.scene.GetService<UIController>()!.OnClickCloseMenu();
        f.host.StepSeconds(0.5);

        // On the start screen the shoulder buttons reach its buttons; south presses the focused one and throws nothing.
        var shop = f.scene.GetService<UIController>()!.shop!.GetComponentInChildren<Button>()!;
        for (int i = 0; i < 4 && UiFocus.For(f.scene).focused != shop; i++) Pad(f, PadButtons.RightShoulder);
        Assert.Same(shop, UiFocus.For(f.scene).focused);
        Pad(f, PadButtons.South);
        f.host.Step(3);
        Assert.True(f.scene.GetService<PopUpController>()!.shopPopup!.gameObject.activeSelf, "south did not press SHOP");
        // The south button is also a press on the start screen, where a knife waits. That the
        // knife does not turn and the stored throw count stays 0 shows that the focused button
        // used the press up.
        Assert.False(f.knife.canRotate);
        Assert.Equal(0, f.prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW)));
    }

    [Fact]
    public void F1_shows_the_controls_card_over_play_and_only_a_developer_s_run_slides_the_tuning_panel()
    {
        using var f = new ThrowFixture(seed: 1);
        var settings = f.scene.GetService<SettingsPanel>()!;
        Tap(f, InputKey.F1);
        Assert.True(settings.controlsOpen);
        // The card counts as an open popup, so whatever asks for the open count sees 1 while it is
        // shown over play.
        Assert.Equal(1, Open(f));
        f.host.StepSeconds(0.5);
        // Without devTools the same key leaves the sliding panel hidden.
        Assert.False(f.scene.GetService<UIController>()!.isShow);
        Tap(f, InputKey.F1);
        Assert.False(settings.controlsOpen);
        Assert.Equal(0, Open(f));
        // Set while the card is closed, so the next F1 starts from the same state as the first and
        // differs from it in this flag alone.
        f.scene.FindComponent<KeyControls>()!.devTools = true;
        Tap(f, InputKey.F1);
        f.host.StepSeconds(0.5);
        Assert.True(f.scene.GetService<UIController>()!.isShow);
        Assert.False(settings.controlsOpen);
    }

    [Fact]
    public void The_settings_sliders_and_switches_are_stored_and_applied_at_once_by_keys()
    {
        using var f = new ThrowFixture(seed: 1);
        var settings = f.scene.GetService<SettingsPanel>()!;
        f.scene.GetService<UIController>()!.OnClickMenu();
        f.host.StepSeconds(0.5);
        var button = f.scene.GetService<PopUpController>()!.menuPopupAndroid!.transform.Find("Panel")!.Find("Settings")!.Find("Button")!.gameObject.GetComponent<Button>()!;
        // FocusOn puts the focus straight on the button and reports whether it was taken, which
        // spares the test from walking the menu.
        Assert.True(UiFocus.For(f.scene).FocusOn(button));
        Tap(f, InputKey.Enter);
        f.host.StepSeconds(0.5);
        Assert.True(settings.settingsOpen);
        // Settings open on top of the menu without closing it: one popup for the menu and one for
        // the settings.
        Assert.Equal(2, Open(f));
        // The music slider takes Left and Right itself: two steps down.
        Assert.True(UiFocus.For(f.scene).FocusOn(settings.musicSlider));
        Tap(f, InputKey.Left);
        Tap(f, InputKey.Left);
        var player = PlayerSettings.For(f.scene);
        Assert.Equal(0.8f, player.musicVolume, 3);
        var sound = f.scene.GetService<SoundManager>()!;
        // The player's setting is a factor on the clip's base volume: at 0.8 the source plays at
        // 80% of MusicVolume. The effects source stays at its full base volume, so the two
        // settings are independent.
        Assert.Equal(Art.SoundClips.MusicVolume * 0.8f, sound.audioSourceMusic!.volume, 3);
        Assert.Equal(Art.SoundClips.EffectsVolume, sound.audioSourceSFX!.volume, 3);
        // Down from the slider reaches the effects slider; reduced motion below it is switched by Enter.
        Tap(f, InputKey.Down);
        Assert.Same(settings.effectsSlider, UiFocus.For(f.scene).focused);
        Tap(f, InputKey.Down);
        Assert.Same(settings.reducedMotionToggle, UiFocus.For(f.scene).focused);
        Tap(f, InputKey.Enter);
        Assert.True(player.reducedMotion);
        Assert.Equal(PlayerSettings.GentlePunch, player.punchScale);
        // Closed by its main button: the menu under it is in front again.
        UiFocus.For(f.scene).Hide();
        // With the focus hidden, Enter goes to the popup's main button. Had the focus stayed on
        // the reduced motion switch, Enter would have flipped that back and left the settings
        // open.
        Tap(f, InputKey.Enter);
        f.host.StepSeconds(0.5);
        Assert.False(settings.settingsOpen);
        Assert.Equal(1, Open(f));
    }

    [Fact]
    public void Reduced_motion_keeps_the_camera_still()
    {
        using var f = new ThrowFixture(seed: 1);
        var cam = f.scene.mainCamera!.transform;
        Vector3 home = cam.localPosition;
        PlayerSettings.For(f.scene).reducedMotion = true;
        CameraNudge.Nudge(f.scene, Vector3.One, 0.2f);
        f.host.Step(3);
        Assert.Equal(home, cam.localPosition);
        // The same nudge with the setting off does move the camera, which proves that the
        // stillness above comes from the setting and not from a nudge that does nothing.
        PlayerSettings.For(f.scene).reducedMotion = false;
        CameraNudge.Nudge(f.scene, Vector3.One, 0.2f);
        f.host.Step(3);
        Assert.NotEqual(home, cam.localPosition);
    }

    /// <summary>
    /// Climbs from the parent of t to the root, so t does not count as being under itself, and
    /// gives false once the parents run out.
    /// </summary>
    private static bool Under(Transform t, Transform parent)
    {
        for (var p = t.parent; p is not null; p = p.parent) if (p == parent) return true;
        return false;
    }

    [Fact]
    public void In_the_shop_grid_the_arrows_walk_the_cells_and_turn_the_page_at_its_edge()
    {
        using var f = new ThrowFixture(seed: 1);
        f.scene.GetService<UIController>()!.OnClickShop();
        f.host.StepSeconds(1);
        var shop = f.scene.FindComponent<ShopController>()!;
        var pages = shop.GetComponentInChildren<PagedScrollView>()!;
        // With a single page there would be no edge to turn at, and the steps below would prove
        // nothing.
        Assert.True(pages.pageCount > 1, "the shop has one page");
        var first = shop.listItem[0].GetComponent<Button>()!;
        Assert.True(UiFocus.For(f.scene).FocusOn(first));
        // Walks right from the first cell until the page turns, with eight presses as the limit.
        for (int i = 0; i < 8 && pages.currentPage == 0; i++) Tap(f, InputKey.Right);
        Assert.Equal(1, pages.currentPage);
        var focused = UiFocus.For(f.scene).focused!;
        // The focus has to move along with the page: the focused object must be one of the shop's
        // cells and lie under the second page, not remain on a cell of the first.
        Assert.Contains(shop.listItem, c => c.gameObject == focused.gameObject && Under(c.transform, pages.pages[1].transform));
        Tap(f, InputKey.Enter);
        Assert.Equal(focused.gameObject, shop.curItem!.gameObject);
        // One press is enough to go back, since the focus arrived at the left edge of the second
        // page.
        Tap(f, InputKey.Left);
        Assert.Equal(0, pages.currentPage);
    }
}
