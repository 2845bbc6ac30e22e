using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Style;

/// <summary>Squeezes a button a little while a finger holds it down over it, so a press is felt.</summary>
public sealed class PressScale : Component
{
    public Selectable? target;
    public float pressedScale = 0.93f;
    private bool _down;

    protected override void Update()
    {
        bool down = target is not null && target.isPressed && target.isPointerInside && target.IsInteractable();
        if (down == _down) return;
        _down = down;
        transform.localScale = down ? new Vector3(pressedScale, pressedScale, 1f) : Vector3.One;
    }
}
