using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Game.Tests.Throwing;

/// <summary>The game is played with one finger: a second one on the screen neither steers nor starts a throw.</summary>
[Collection("Game")]
public class SecondFingerTests
{
    private static Vector3 ThrowWith(Action<ThrowFixture, int>? secondFinger)
    {
        using var f = new ThrowFixture();
        var from = f.center;
        var to = from + new Vector2(0, 0.28f * f.scene.screen.height);
        f.host.Press(from);
        secondFinger?.Invoke(f, 0);
        f.host.Step();
        for (int i = 1; i <= 6; i++)
        {
            f.host.MoveTo(Vector2.Lerp(from, to, i / 6f));
            secondFinger?.Invoke(f, i);
            f.host.Step();
        }
        f.host.Release(to);
        secondFinger?.Invoke(f, 7);
        f.host.Step();
        Assert.True(f.knife.canRotate, "the first finger's flick throws");
        // The second finger stays, drags up and lifts after the first is gone: that is no new throw.
        for (int i = 8; i < 20; i++)
        {
            secondFinger?.Invoke(f, i);
            f.host.Step();
        }
        Assert.Equal(1, f.prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW)));
        f.host.Step(20);
        return f.knife.transform.position;
    }

    [Fact]
    public void A_second_finger_does_not_change_the_throw_nor_start_another()
    {
        var alone = ThrowWith(null);
        var withSecond = ThrowWith((f, frame) =>
        {
            // Lands far to the side during the flick, drags down and sideways, then up, and lifts late.
            if (frame < 16) f.host.PressFinger(1, new Vector2(40 + frame * 25, 700 - frame * 30 + (frame > 10 ? frame * 80 : 0)));
            else if (frame == 16) f.host.ReleaseFinger(1);
        });
        Assert.Equal(alone, withSecond);
    }
}
