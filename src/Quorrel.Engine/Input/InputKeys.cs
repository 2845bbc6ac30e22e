using System.Numerics;

namespace Quorrel.Engine;

/// <summary>The keys the game reads besides the back key and typing: aim, throw, focus moves and shortcuts.</summary>
public enum InputKey { Left, Right, Up, Down, A, D, W, S, Space, Enter, Tab, Shift, M, F1 }

/// <summary>A gamepad's buttons in their standard places (south is the bottom face button: A on an Xbox pad).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    South = 1, East = 2, West = 4, North = 8,
    DpadUp = 16, DpadDown = 32, DpadLeft = 64, DpadRight = 128,
    Start = 256, Select = 512, LeftShoulder = 1024, RightShoulder = 2048,
}

/// <summary>
/// One gamepad as the host read it: whether one is plugged in, the left stick (x right, y up, each -1 to 1),
/// the triggers (0 released to 1 fully pulled) and the buttons held.
/// </summary>
public readonly record struct GamepadState(bool connected, Vector2 leftStick, float leftTrigger, float rightTrigger, PadButtons buttons)
{
    public static readonly GamepadState None = default;

    public bool Held(PadButtons b) => connected && (buttons & b) != 0;
}
