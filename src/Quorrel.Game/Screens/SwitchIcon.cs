using Quorrel.Engine;

namespace Quorrel.Game.Screens;

/// <summary>
/// The picture beside a settings switch follows the switch: a speaker while sound plays, a struck-through speaker
/// once muted. It reads the switch every frame, so a state set quietly from the store shows too.
/// </summary>
public sealed class SwitchIcon : Component
{
    public Toggle? toggle;
    public Image? image;
    public Sprite? whenOff, whenOn;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (toggle is null || image is null) return;
        var want = toggle.isOn ? whenOn : whenOff;
        if (want is not null && !ReferenceEquals(image.sprite, want)) image.sprite = want;
    }
}
