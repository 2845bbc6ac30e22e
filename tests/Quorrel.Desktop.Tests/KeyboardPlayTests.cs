using System.Numerics;
using System.Text.Json;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// The keyboard in the window, and the gamepad's mapping. No gamepad can be plugged in here, so the pad is tested
/// through its mapping from raylib's buttons and axes, headless; the game's side of the pad is tested with scripted
/// pad states in the game's tests.
/// </summary>
public class KeyboardPlayTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-keys-" + Guid.NewGuid().ToString("N"));

    public KeyboardPlayTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    private sealed class RawPad(HashSet<GamepadButton> down, Dictionary<GamepadAxis, float> axes) : DesktopPad.IRawPad
    {
        public bool Down(GamepadButton button) => down.Contains(button);
        public float Axis(GamepadAxis axis) => axes.GetValueOrDefault(axis);
    }

    [Fact]
    public void Raylib_s_pad_maps_to_the_game_s_buttons_stick_and_triggers()
    {
        var pad = DesktopPad.Map(new RawPad([GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.LeftFaceLeft, GamepadButton.MiddleRight],
            new() { [GamepadAxis.LeftX] = 0.5f, [GamepadAxis.LeftY] = -0.25f, [GamepadAxis.LeftTrigger] = -1f, [GamepadAxis.RightTrigger] = 1f }));
        Assert.True(pad.connected);
        Assert.Equal(PadButtons.South | PadButtons.East | PadButtons.DpadLeft | PadButtons.Start, pad.buttons);
        // Raylib's stick points down; the game's up. Triggers rest at raylib's -1.
        Assert.Equal(new Vector2(0.5f, 0.25f), pad.leftStick);
        Assert.Equal((0f, 1f), (pad.leftTrigger, pad.rightTrigger));
        // A pad that never moved its triggers reads 0 there: half-way, still short of a pull.
        var still = DesktopPad.Map(new RawPad([], new()));
        Assert.Equal((0.5f, PadButtons.None), (still.rightTrigger, still.buttons));
        Assert.True(still.rightTrigger < Quorrel.Game.Throwing.KeyThrow.TriggerHeld);
        // Out-of-range axes are held to the stick's square.
        Assert.Equal(new Vector2(1f, -1f), DesktopPad.Map(new RawPad([], new() { [GamepadAxis.LeftX] = 3f, [GamepadAxis.LeftY] = 2f })).leftStick);
    }

    [DesktopFact]
    public void Holding_space_in_the_window_throws_a_knife_that_sticks_and_counts_in_the_store()
    {
        string data = Path.Combine(_tmp, "data");
        using var desk = new VirtualDesktop(1280, 1024);
        desk.Start("--data-dir", data, "--size", "540x960", "--seed", "3");
        Assert.True(VirtualDesktop.FirstKnifeReady(data), "the game did not get past its loading screen");
        Thread.Sleep(1500);
        string prefsFile = Path.Combine(data, "prefs.json");
        int Count(string key)
        {
            try
            {
                return File.Exists(prefsFile) && JsonDocument.Parse(File.ReadAllText(prefsFile)).RootElement.GetProperty("ints")
                    .TryGetProperty(key, out var n) ? n.GetInt32() : 0;
            }
            catch (Exception e) when (e is IOException or JsonException) { return 0; }
        }
        // Straight up, charged for most of a second: long enough to reach the first board's middle.
        desk.Hold("space", 750);
        Assert.True(VirtualDesktop.Within(20, () => Count("COUNT_TOTAL_KNIFE_THROW") >= 1), "holding and letting go of Space threw nothing");
        Assert.True(VirtualDesktop.Within(20, () => Count("COUNT_TOTAL_HIT") >= 1), "the knife thrown by the keys did not stick");
        var (code, stderr) = desk.Quit();
        Assert.True(code == 0, $"exit {code}: {stderr}");
    }
}
