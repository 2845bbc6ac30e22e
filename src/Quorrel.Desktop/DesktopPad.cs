using System.Numerics;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop;

/// <summary>
/// The gamepad through raylib: the first pad found is the game's, looked for again each frame while there is
/// none or it went away, so a pad plugged in during play works at once. Allocation-free.
/// </summary>
public sealed class DesktopPad
{
    public const int PadsLookedAt = 4;
    private int _id = -1;

    /// <summary>Reads the pad once a frame, after raylib has polled its events, and hands it to the game.</summary>
    public void Poll(GameInput input)
    {
        if (_id < 0 || !Raylib.IsGamepadAvailable(_id))
        {
            _id = -1;
            for (int i = 0; i < PadsLookedAt && _id < 0; i++)
                if (Raylib.IsGamepadAvailable(i)) _id = i;
        }
        if (_id < 0)
        {
            input.SetPad(GamepadState.None);
            return;
        }
        input.SetPad(Map(new RaylibPad(_id)));
    }

    /// <summary>Where the mapping reads a pad's raw buttons and axes: raylib in the game, a stand-in in tests.</summary>
    public interface IRawPad
    {
        bool Down(GamepadButton button);
        float Axis(GamepadAxis axis);
    }

    // A struct, so reading the pad each frame makes no garbage.
    private readonly struct RaylibPad(int id) : IRawPad
    {
        public bool Down(GamepadButton button) => Raylib.IsGamepadButtonDown(id, button);
        public float Axis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(id, axis);
    }

    private static readonly (GamepadButton raylib, PadButtons game)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButtons.South), (GamepadButton.RightFaceRight, PadButtons.East),
        (GamepadButton.RightFaceLeft, PadButtons.West), (GamepadButton.RightFaceUp, PadButtons.North),
        (GamepadButton.LeftFaceUp, PadButtons.DpadUp), (GamepadButton.LeftFaceDown, PadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButtons.DpadLeft), (GamepadButton.LeftFaceRight, PadButtons.DpadRight),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Select),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
    ];

    /// <summary>
    /// A plugged-in pad as the game reads it, from raylib's buttons and axes: the stick with y up (raylib's points
    /// down), the triggers from raylib's -1 (released) .. 1 (pulled) to 0 .. 1.
    /// </summary>
    public static GamepadState Map<T>(in T pad) where T : IRawPad
    {
        var held = PadButtons.None;
        foreach (var (raylib, game) in Buttons)
            if (pad.Down(raylib)) held |= game;
        var stick = new Vector2(Math.Clamp(pad.Axis(GamepadAxis.LeftX), -1f, 1f), -Math.Clamp(pad.Axis(GamepadAxis.LeftY), -1f, 1f));
        return new GamepadState(true, stick, Trigger(pad.Axis(GamepadAxis.LeftTrigger)), Trigger(pad.Axis(GamepadAxis.RightTrigger)), held);
    }

    private static float Trigger(float raw) => float.IsNaN(raw) ? 0f : Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
}
