using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Screens;
using Quorrel.Game.Throwing;

namespace Quorrel.Game.Tests.Throwing;

/// <summary>Throws made with the keys and a gamepad, scripted through the engine's input as the host feeds it.</summary>
[Collection("Game")]
public sealed class KeyThrowTests
{
    private static KeyThrow KeysOf(ThrowFixture f) => f.scene.FindComponent<KeyThrow>()!;

    private static bool Settled(ThrowFixture f) => f.knife.isStatic || f.knife.isTriggerDeadZone;

    /// <summary>Turns the aim for some frames with a key, charges for others, lets go; the stroke the keys drew.</summary>
    private static (Vector2 from, Vector2 to) ThrowByKeys(ThrowFixture f, InputKey turnKey, int turnFrames, int chargeFrames)
    {
        var input = f.scene.input;
        input.SetKey(turnKey, true);
        f.host.Step(turnFrames);
        input.SetKey(turnKey, false);
        input.SetKey(InputKey.Space, true);
        f.host.Step(chargeFrames);
        input.SetKey(InputKey.Space, false);
        // The keys lift their finger on the frame they see the key up; the knife reads the lift on the next.
        f.host.Step(2);
        var k = KeysOf(f);
        return (k.strokeFrom, k.strokeTo);
    }

    [Theory]
    [InlineData(InputKey.Left, 20, 30)]
    [InlineData(InputKey.D, 35, 12)]
    [InlineData(InputKey.Right, 1, 70)]
    public void A_key_throw_lands_where_the_same_mouse_stroke_lands(InputKey turnKey, int turnFrames, int chargeFrames)
    {
        Vector3 keyLanding, mouseLanding;
        int keyScore, mouseScore;
        (Vector2 from, Vector2 to) stroke;
        using (var f = new ThrowFixture(seed: 5))
        {
            stroke = ThrowByKeys(f, turnKey, turnFrames, chargeFrames);
            Assert.True(f.knife.canRotate || Settled(f), "the keys threw nothing");
            f.host.StepUntil(() => Settled(f), 300);
            keyLanding = f.knife.transform.position;
            keyScore = f.gm.score;
        }
        using (var f = new ThrowFixture(seed: 5))
        {
            // The same frames: the finger goes down a frame after the key, and lifts a frame after it.
            f.host.Step(turnFrames + 1);
            f.host.Press(stroke.from);
            f.host.Step(chargeFrames);
            f.host.Release(stroke.to);
            f.host.Step();
            f.host.StepUntil(() => Settled(f), 300);
            mouseLanding = f.knife.transform.position;
            mouseScore = f.gm.score;
        }
        Assert.Equal(mouseLanding, keyLanding);
        Assert.Equal(mouseScore, keyScore);
    }

    [Fact]
    public void The_aim_turns_with_the_keys_and_stick_and_the_charge_sets_the_stroke_length()
    {
        using var f = new ThrowFixture(seed: 2);
        var k = KeysOf(f);
        var input = f.scene.input;
        input.SetKey(InputKey.A, true);
        f.host.Step(30);
        input.SetKey(InputKey.A, false);
        Assert.Equal(KeyThrow.AimDegreesPerSecond * 30 / 60f, k.aim, 3);
        // Held past its end the aim stops at the largest angle.
        input.SetKey(InputKey.Left, true);
        f.host.Step(60 * 3);
        input.SetKey(InputKey.Left, false);
        Assert.Equal(KeyThrow.MaxAimDegrees, k.aim);
        // The stick pushed right turns it back; a stick at rest turns nothing.
        input.SetPad(new GamepadState(true, new Vector2(0.1f, 0f), 0f, 0f, PadButtons.None));
        f.host.Step(10);
        Assert.Equal(KeyThrow.MaxAimDegrees, k.aim);
        input.SetPad(new GamepadState(true, new Vector2(1f, 0f), 0f, 0f, PadButtons.None));
        f.host.Step(10);
        Assert.True(k.aim < KeyThrow.MaxAimDegrees - 5f, $"aim {k.aim}");

        k.aim = 0f;
        input.SetPad(GamepadState.None);
        input.SetKey(InputKey.Up, true);
        f.host.Step(3);
        Assert.True(k.charging);
        Assert.True(k.gauge!.activeSelf, "the gauge is not shown while charging");
        // Straight up: the stroke only rises, and is as long as the charge says in swipe units.
        var cam = f.gm.SwipeCamera!;
        Vector3 a = cam.ScreenToWorldPoint(new Vector3(k.strokeFrom, cam.nearClipPlane));
        Vector3 b = cam.ScreenToWorldPoint(new Vector3(k.strokeTo, cam.nearClipPlane));
        Assert.Equal(k.strokeFrom.X, k.strokeTo.X, 3);
        Assert.Equal(KeyThrow.LengthAt(k.charge), Vec.DistanceXY(a, b), 2);
        f.host.Step(120);
        Assert.Equal(1f, k.charge);
        input.SetKey(InputKey.Up, false);
        f.host.Step(2);
        Assert.False(k.gauge.activeSelf);
        Assert.True(f.knife.canRotate, "letting go threw nothing");
    }

    [Fact]
    public void The_pad_throws_with_the_south_button_or_a_trigger()
    {
        using var f = new ThrowFixture(seed: 3);
        var input = f.scene.input;
        input.SetPad(new GamepadState(true, Vector2.Zero, 0f, 0.9f, PadButtons.None));
        f.host.Step(30);
        input.SetPad(new GamepadState(true, Vector2.Zero, 0f, 0.1f, PadButtons.None));
        f.host.Step(2);
        Assert.True(f.knife.canRotate, "the trigger threw nothing");
        f.host.StepUntil(() => f.gm.KnifeThrowBehavior is KnifeThrowBehavior { canControl: true, canRotate: false } && !f.gm.isUpLevel, 400);
        f.host.Step(5);
        input.SetPad(new GamepadState(true, Vector2.Zero, 0f, 0f, PadButtons.South));
        f.host.Step(25);
        input.SetPad(new GamepadState(true, Vector2.Zero, 0f, 0f, PadButtons.None));
        f.host.Step(2);
        Assert.True(f.knife.canRotate || Settled(f), "the south button threw nothing");
    }

    [Fact]
    public void A_charge_cut_by_a_popup_throws_nothing_and_the_key_that_closes_a_popup_starts_no_throw()
    {
        using var f = new ThrowFixture(seed: 4);
        var k = KeysOf(f);
        var input = f.scene.input;
        input.SetKey(InputKey.Space, true);
        f.host.Step(20);
        f.host.PressBack();
        f.host.Step(2);
        Assert.False(k.charging);
        input.SetKey(InputKey.Space, false);
        f.host.Step(2);
        Assert.False(f.knife.canRotate);
        Assert.Equal(0, f.prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW)));
        // Space presses the confirmation's PLAY ON; that press is the popup's.
        input.SetKey(InputKey.Space, true);
        f.host.Step(1);
        Assert.Equal(0, f.scene.GetService<IOpenPopups>()!.openCount);
        f.host.Step(30);
        input.SetKey(InputKey.Space, false);
        f.host.Step(2);
        Assert.False(f.knife.canRotate);
    }
}
