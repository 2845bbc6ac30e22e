/*
 * Writes the blade trail's state and the knife's movement to the test output for 70 frames after
 * one flick; it asserts nothing and is there to be read.
 */
using Quorrel.Engine;
using Xunit.Abstractions;

namespace Quorrel.Game.Tests.Throwing;

[Collection("Game")]
public class TuneProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var f = new ThrowFixture();
        var knife = f.knife;
        f.Flick(0.28f);
        for (int i = 0; i < 70; i++)
        {
            f.host.Step();
            var t = knife.bladeTrail!;
            output.WriteLine($"{i}: samples={t.sampleCount} emitting={t.emitting} fade={t.fade} spent={knife.angleSPend} pos={knife.transform.position} static={knife.isStatic}");
        }
    }
}
