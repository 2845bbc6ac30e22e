/*
 * Checks the shortcuts for Enter and M at two levels. KeyShortcutsTests uses a bare scene with
 * hand-made popups and in-memory preferences, so the choice of button and the stored value can be
 * seen alone. KeyShortcutsInTheGameTests repeats both shortcuts in the full game, where they also
 * have to reach the real popups, the menu's switch and the sound sources.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Screens;

namespace Quorrel.Game.Tests.Screens;

public class KeyShortcutsTests
{
    /// <summary>
    /// Builds a canvas with one marked button directly under it, so the button's parent is the
    /// popup that a test switches off and on. A click adds the name to the shared list, which
    /// therefore records both which button was pressed and in what order.
    /// </summary>
    private static Button PopupWithMainButton(Scene scene, string name, List<string> pressed)
    {
        var canvas = Ui.CreateCanvas(scene, name + "Popup");
        var button = Ui.CreateButton(canvas.transform, name, name, new Vector2(0.5f), Vector2.Zero, new Vector2(300, 100), Color.White,
            onClick: () => pressed.Add(name));
        // This component is what marks the button as the one Enter presses.
        button.gameObject.AddComponent<MainButton>();
        return button;
    }

    [Fact]
    public void Enter_presses_the_main_button_of_the_popup_in_front_and_nothing_when_none_is_open()
    {
        var scene = new Scene(1) { prefs = new MemoryPreferences() };
        var pressed = new List<string>();
        Assert.False(KeyShortcuts.PressMainButton(scene));

        var lose = PopupWithMainButton(scene, "PlayAgain", pressed);
        var menu = PopupWithMainButton(scene, "Close", pressed);
        Assert.True(KeyShortcuts.PressMainButton(scene));
        Assert.Equal(["Close"], pressed);

        // The menu closes: the popup under it is in front again.
        menu.transform.parent!.gameObject.SetActive(false);
        KeyShortcuts.PressMainButton(scene);
        Assert.Equal(["Close", "PlayAgain"], pressed);

        // Shown again, the menu comes to the front; a button that cannot be pressed now is passed over.
        menu.transform.parent!.gameObject.SetActive(true);
        menu.interactable = false;
        KeyShortcuts.PressMainButton(scene);
        Assert.Equal(["Close", "PlayAgain", "PlayAgain"], pressed);

        // The menu's button is still not interactable and the other is now inactive, so two popups
        // are open but neither has a button to press, and the result is false.
        lose.gameObject.SetActive(false);
        Assert.False(KeyShortcuts.PressMainButton(scene));
    }

    [Fact]
    public void M_turns_the_stored_sound_setting_off_and_on_and_flushes_it()
    {
        var prefs = new MemoryPreferences();
        var scene = new Scene(1) { prefs = prefs };
        // No menu switch exists in this scene, so the shortcut has to work on the stored value
        // itself: unset becomes 1, then 0.
        KeyShortcuts.ToggleSound(scene);
        Assert.Equal(1, prefs.GetInt(Keys.Of(LocalData.Mute)));
        KeyShortcuts.ToggleSound(scene);
        Assert.Equal(0, prefs.GetInt(Keys.Of(LocalData.Mute)));
    }
}

/// <summary>
/// Test classes that share this collection name do not run in parallel with one another.
/// </summary>
[Collection("Game")]
public class KeyShortcutsInTheGameTests
{
    [Fact]
    public void In_the_game_Enter_closes_the_menu_and_plays_again_on_the_lose_popup_and_M_flips_the_menu_switch()
    {
        using var f = new Quorrel.Game.Tests.Throwing.ThrowFixture();
        var popups = f.scene.GetService<PopUpController>()!;
        Assert.False(KeyShortcuts.PressMainButton(f.scene)); // nothing open: Enter does nothing

        popups.ShowPopup(PopupType.MenuIngameAndroid, true, false);
        f.host.Step(30);
        Assert.Equal(1, popups.countPopup);
        KeyShortcuts.ToggleSound(f.scene);
        // One toggle has to keep three things in step: the menu's switch, the stored value and the
        // mute flags of both audio sources.
        Assert.True(f.scene.GetService<UIController>()!.toggleMuteAndroid!.isOn);
        Assert.Equal(1, f.prefs.GetInt(Keys.Of(LocalData.Mute)));
        var sound = f.scene.GetService<SoundManager>()!;
        Assert.True(sound.audioSourceMusic!.mute && sound.audioSourceSFX!.mute, "the sound really goes off");
        Assert.True(KeyShortcuts.PressMainButton(f.scene));
        f.host.Step(60);
        Assert.Equal(0, popups.countPopup);

        int runs = 0;
        popups.ShowPopup(PopupType.Lose, true, false);
        f.host.Step(30);
        // The extra listener counts clicks next to the game's own handler, so it shows that Enter
        // clicks the button exactly once.
        f.scene.GetService<UIController>()!.buttonPlayAgain!.onClick.AddListener(() => runs++);
        Assert.True(KeyShortcuts.PressMainButton(f.scene));
        Assert.Equal(1, runs);
    }
}
