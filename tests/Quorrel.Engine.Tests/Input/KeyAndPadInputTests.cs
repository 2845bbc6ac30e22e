using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Input;

/// <summary>The game's keys and the gamepad as the host feeds them and the snapshot shows them.</summary>
public class KeyAndPadInputTests
{
    private static (Scene scene, HeadlessHost host) Make()
    {
        var scene = new Scene(seed: 1);
        return (scene, new HeadlessHost(scene));
    }

    [Fact]
    public void A_key_is_pressed_held_and_released_on_the_frames_they_happened_and_a_tap_inside_one_frame_is_both()
    {
        var (scene, host) = Make();
        var input = scene.input;
        input.SetKey(InputKey.Left, true);
        host.Step();
        Assert.Equal((true, true, false, true), (input.GetKeyDown(InputKey.Left), input.GetKey(InputKey.Left), input.GetKeyUp(InputKey.Left), input.anyKeyDown));
        host.Step();
        Assert.Equal((false, true, false, false), (input.GetKeyDown(InputKey.Left), input.GetKey(InputKey.Left), input.GetKeyUp(InputKey.Left), input.anyKeyDown));
        input.SetKey(InputKey.Left, false);
        host.Step();
        Assert.Equal((false, false, true), (input.GetKeyDown(InputKey.Left), input.GetKey(InputKey.Left), input.GetKeyUp(InputKey.Left)));
        // Down and up between two frames: the frame sees the press and the release, and the key is not held.
        input.SetKey(InputKey.Enter, true);
        input.SetKey(InputKey.Enter, false);
        host.Step();
        Assert.Equal((true, false, true), (input.GetKeyDown(InputKey.Enter), input.GetKey(InputKey.Enter), input.GetKeyUp(InputKey.Enter)));
        host.Step();
        Assert.False(input.GetKeyDown(InputKey.Enter) || input.GetKeyUp(InputKey.Enter));
    }

    [Fact]
    public void The_pad_shows_presses_against_the_frame_before_its_east_button_is_the_back_key_and_unplugging_lets_go()
    {
        var (scene, host) = Make();
        var input = scene.input;
        Assert.False(input.pad.connected);
        input.SetPad(new GamepadState(true, new Vector2(0.5f, 0f), 0f, 0f, PadButtons.South));
        host.Step();
        Assert.True(input.PadPressed(PadButtons.South));
        Assert.False(input.backPressed);
        input.SetPad(new GamepadState(true, Vector2.Zero, 0f, 0f, PadButtons.South | PadButtons.East));
        host.Step();
        Assert.Equal((false, true, true), (input.PadPressed(PadButtons.South), input.PadPressed(PadButtons.East), input.backPressed));
        host.Step();
        Assert.False(input.backPressed);
        // Buttons of a pad that went away are released; a state with buttons but no pad holds nothing.
        input.SetPad(new GamepadState(false, Vector2.One, 1f, 1f, PadButtons.South));
        host.Step();
        Assert.Equal(GamepadState.None, input.pad);
        Assert.True(input.PadReleased(PadButtons.South));
    }
}
