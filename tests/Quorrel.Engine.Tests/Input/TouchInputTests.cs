/*
 * Checks how finger events arriving between frames become touches with one phase per frame. A
 * HeadlessHost takes presses, moves and lifts, its Step runs a frame, and Frame turns the visible
 * touches into a short text to compare. Presses and lifts are kept apart over several frames, so a
 * quick tap is never lost. The last class carries this on to the user interface, where a second
 * finger must not click.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Input;

public class TouchInputTests
{
    /// <summary>
    /// Runs one empty frame first, so the tests start from a scene already running with no touches.
    /// </summary>
    private static (Scene scene, HeadlessHost host) Make()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        host.Step();
        return (scene, host);
    }

    /// <summary>
    /// Lists touches by index, which shows their order too. Only x is written, as these tests vary
    /// nothing else.
    /// </summary>
    private static string Frame(GameInput input)
    {
        var parts = new List<string>();
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            parts.Add($"{t.fingerId}:{t.phase}@{t.position.X}");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_press_and_lift_between_two_frames_begins_on_one_and_ends_on_the_next_where_each_happened()
    {
        var (scene, host) = Make();
        host.Press(new Vector2(10, 0));
        host.MoveTo(new Vector2(20, 0));
        host.Release(new Vector2(30, 0));
        host.Press(new Vector2(40, 0)); // a second tap, still before the frame

        var frames = new List<string>();
        // The four events unfold over three frames: down at 10, up at 30, down again at 40. The
        // move to 20 never shows, and the second tap waits until the first has ended. Two more
        // frames show that nothing is left over.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            frames.Add(Frame(scene.input));
        }

        // It begins where it went down, not where it had moved to by the frame.
        Assert.Equal(["0:Began@10", "0:Ended@30", "0:Began@40", "0:Stationary@40", "0:Stationary@40"], frames);
    }

    [Fact]
    public void Moves_after_a_press_or_a_lift_in_the_same_frame_wait_for_the_next()
    {
        var (scene, host) = Make();
        host.Press(new Vector2(10, 0));
        host.MoveTo(new Vector2(20, 0));
        host.Step();
        Assert.Equal("0:Began@10", Frame(scene.input));
        host.Step();
        Assert.Equal("0:Moved@20", Frame(scene.input));

        // The pointer goes on after the finger lifts: it ended where it came up.
        host.Release(new Vector2(30, 0));
        scene.input.SetPointer(false, new Vector2(90, 0));
        host.Step();
        Assert.Equal("0:Ended@30", Frame(scene.input));
        host.Step();
        Assert.Equal(0, scene.input.touchCount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(GameInput.MaxTouches)]
    public void A_finger_id_the_input_has_no_room_for_is_refused(int id)
    {
        var input = new Scene().input;
        // Valid ids run from 0 to MaxTouches - 1, so both -1 and MaxTouches itself are out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetTouch(id, true, Vector2.Zero));
        input.SetTouch(GameInput.MaxTouches - 1, true, Vector2.Zero); // the last id there is
    }

    [Fact]
    public void Several_fingers_are_touches_in_the_order_they_went_down()
    {
        var (scene, host) = Make();
        host.Press(new Vector2(1, 0));
        host.Step();
        host.PressFinger(3, new Vector2(2, 0));
        host.Step();
        Assert.Equal("0:Stationary@1 3:Began@2", Frame(scene.input));

        host.Release();
        // Finger 3 is already down, so pressing it again moves it and does not begin a new touch.
        host.PressFinger(3, new Vector2(5, 0));
        host.Step();
        // A lifted finger keeps its index for the frame in which it ends; the others move up in
        // the next one.
        Assert.Equal("0:Ended@1 3:Moved@5", Frame(scene.input));

        host.Step();
        Assert.Equal("3:Stationary@5", Frame(scene.input)); // the second finger is the first touch now
        Assert.Equal(3, scene.input.GetTouch(0).fingerId);
        // GetTouch takes an index below touchCount, not a finger id: finger 3 is now at index 0,
        // and index 1 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.input.GetTouch(1));

        host.ReleaseFinger(3);
        host.Step();
        Assert.Equal("3:Ended@5", Frame(scene.input));
        host.Step();
        Assert.Equal(0, scene.input.touchCount);
    }
}

/// <summary>
/// Uses two buttons 500 apart and 200 wide, so no tap can fall on both.
/// </summary>
public class SecondFingerButtonTests
{
    [Fact]
    public void Only_the_first_finger_presses_buttons()
    {
        var scene = new Scene();
        scene.screen.Resize(1080, 1920);
        var canvas = Ui.CreateCanvas(scene, "ui");
        var clicks = new List<string>();
        foreach (var (name, x) in new[] { ("left", 300f), ("right", 800f) })
        {
            var b = Ui.CreateButton(canvas.transform, name, null, Vector2.Zero, new Vector2(x, 500), new Vector2(200, 100), Color.White);
            b.onClick.AddListener(() => clicks.Add(name));
        }
        var host = new HeadlessHost(scene);
        host.Step();

        // The first finger rests on the screen away from both; a second one taps the right button.
        host.Press(new Vector2(540, 1500));
        host.Step();
        host.PressFinger(1, new Vector2(800, 500));
        host.Step();
        host.ReleaseFinger(1);
        host.Step();
        host.Release();
        host.Step();
        // The first finger taps the left button while a second one lands on and leaves the right one.
        host.Press(new Vector2(300, 500));
        host.PressFinger(1, new Vector2(800, 500));
        host.Step();
        host.ReleaseFinger(1);
        host.Step();
        host.Release();
        host.Step();

        // A single left click proves two things: neither tap of the second finger clicked the
        // right button, and its coming and going did not cancel the first finger's press.
        Assert.Equal(["left"], clicks);
    }
}
