using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Screens;

/// <summary>
/// The settings a desktop player expects, reached from the menu: music and effects volume, reduced motion,
/// fullscreen (where the host has a window) and the controls card, which F1 also opens during play. Each is a
/// popup of its own on top of what is open, counted open while it shows so that nothing is thrown under it.
/// Changes are stored and applied as they are made.
/// </summary>
public sealed class SettingsPanel : Component
{
    public BaseEffect? settingsView;
    public BaseEffect? controlsView;
    public Slider? musicSlider, effectsSlider;
    public Toggle? reducedMotionToggle, fullscreenToggle;
    /// <summary>The fullscreen row, shown only where there is a window to switch.</summary>
    public GameObject? fullscreenRow;

    public bool settingsOpen => IsOpen(settingsView);
    public bool controlsOpen => IsOpen(controlsView);

    // Open from the show until the close is asked for; a view still playing its hide is closed already.
    private readonly HashSet<BaseEffect> _open = new();

    private bool IsOpen(BaseEffect? v) => v is not null && v.gameObject.activeSelf && _open.Contains(v);

    protected override void Awake() => scene.SetService(this);

    protected override void Start()
    {
        musicSlider?.onValueChanged.AddListener(v => PlayerSettings.For(scene).musicVolume = v);
        effectsSlider?.onValueChanged.AddListener(v => PlayerSettings.For(scene).effectsVolume = v);
        reducedMotionToggle?.onValueChanged.AddListener(on => PlayerSettings.For(scene).reducedMotion = on);
        fullscreenToggle?.onValueChanged.AddListener(on => scene.GetService<IDisplayMode>()?.SetFullscreen(on));
        Refresh();
    }

    /// <summary>The rows as the settings stand (fullscreen may have changed by its key since the panel last showed).</summary>
    public void Refresh()
    {
        var s = PlayerSettings.For(scene);
        musicSlider?.SetValueWithoutNotify(s.musicVolume);
        effectsSlider?.SetValueWithoutNotify(s.effectsVolume);
        reducedMotionToggle?.SetIsOnWithoutNotify(s.reducedMotion);
        var display = scene.GetService<IDisplayMode>();
        fullscreenRow?.SetActive(display is not null);
        fullscreenToggle?.SetIsOnWithoutNotify(display?.fullscreen ?? false);
    }

    public void OnClickSettings()
    {
        Click();
        Refresh();
        Open(settingsView);
    }

    public void OnClickCloseSettings()
    {
        Click();
        Close(settingsView);
    }

    public void OnClickControls()
    {
        Click();
        Open(controlsView);
    }

    public void OnClickCloseControls()
    {
        Click();
        Close(controlsView);
    }

    /// <summary>F1: the controls card comes up over whatever is on screen, and goes again.</summary>
    public void ToggleControlsCard()
    {
        if (controlsOpen) OnClickCloseControls();
        else OnClickControls();
    }

    private void Click() => scene.GetService<IScreenSound>()?.PlaySFXButtonClick();

    private void Open(BaseEffect? view)
    {
        if (view is null || view.gameObject.activeSelf) return;
        _open.Add(view);
        // Drawn over every popup opened before it, as the popup manager orders its own.
        view.transform.SetAsLastSibling();
        view.gameObject.SetActive(true);
        if (scene.GetService<PopUpController>() is { } popups) popups.countPopup++;
    }

    private void Close(BaseEffect? view)
    {
        if (!IsOpen(view)) return;
        _open.Remove(view!);
        if (scene.GetService<PopUpController>() is { } popups) popups.countPopup--;
        view!.HideEffect();
    }
}
