using Quorrel.Engine;

namespace Quorrel.Game.Style;

/// <summary>A button's lip drawn beneath it shows exactly while the button's object is on, so hiding a button hides its lip.</summary>
public sealed class LipFollows : Component
{
    public GameObject? button;
    public Graphic? lip;

    protected override void LateUpdate()
    {
        if (lip is null || button is null) return;
        bool on = button.activeSelf;
        if (lip.enabled != on) lip.enabled = on;
    }
}
