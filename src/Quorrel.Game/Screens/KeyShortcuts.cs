using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Game.Screens;

/// <summary>
/// The keys a desktop player expects beyond the back key: Enter or Space presses the main button of the popup
/// in front (play again, continue, close), M turns the sound off and on. The host feeds the keys; the game
/// (<see cref="KeyControls"/>) decides what they press.
/// </summary>
public static class KeyShortcuts
{
    /// <summary>The keys, as the menu lists them.</summary>
    public const string Help = "Enter or Space: main button    M: sound    F1: controls\nF11: fullscreen    Esc: asks whether to quit";

    /// <summary>Presses the main button of the popup shown last that is still open; false when there is none.</summary>
    public static bool PressMainButton(Scene scene)
    {
        var front = scene.GetService<MainButtons>()?.Front();
        if (front is null) return false;
        front.Press();
        return true;
    }

    /// <summary>Flips the sound as the menu's switch does (the switch itself, when the menu is built), and stores it.</summary>
    public static void ToggleSound(Scene scene)
    {
        if (scene.GetService<UIController>()?.toggleMuteAndroid is { } toggle)
        {
            toggle.isOn = !toggle.isOn;
            return;
        }
        var prefs = scene.prefs;
        bool muted = prefs.GetInt(Keys.Of(LocalData.Mute)) == 0;
        prefs.SetInt(Keys.Of(LocalData.Mute), muted ? 1 : 0);
        prefs.Save();
    }
}

/// <summary>Marks a popup's main button, the one Enter and Space press while the popup is in front.</summary>
public sealed class MainButton : Component
{
    protected override void OnEnable() => MainButtons.For(scene).Add(this);

    protected override void OnDisable() => MainButtons.For(scene).Remove(this);

    public Button? button => GetComponent<Button>();
}

/// <summary>The main buttons on screen, in the order they came up; the last is in front.</summary>
public sealed class MainButtons
{
    private readonly List<MainButton> _shown = new();

    public static MainButtons For(Scene scene) => scene.GetOrAddService(static _ => new MainButtons());

    internal void Add(MainButton b)
    {
        _shown.Remove(b);
        _shown.Add(b);
    }

    internal void Remove(MainButton b) => _shown.Remove(b);

    public Button? Front()
    {
        for (int i = _shown.Count - 1; i >= 0; i--)
            if (_shown[i] is { isActiveAndEnabled: true, button: { } b } && b.IsInteractable()) return b;
        return null;
    }
}
