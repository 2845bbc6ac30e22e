using Quorrel.Engine;
using Xunit.Abstractions;

namespace Quorrel.Game.Tests.Throwing;

[Collection("Game")]
public class TuneProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        foreach (float share in new[] { 0.12f, 0.16f, 0.2f, 0.25f, 0.28f, 0.3f, 0.33f, 0.36f, 0.4f, 0.5f })
        {
            using var f = new ThrowFixture();
            var knife = f.knife;
            f.Flick(share);
            var sw = knife.KnifeThrowSwipe!;
            output.WriteLine($"  after swipe: canRotate={knife.canRotate} canControl={knife.canControl} start={sw._startPos} end={sw._endPos} cache={sw.cacheTouchPos} euler={knife.transform.eulerAngles}");
            bool ended = f.host.StepUntil(() => knife.isStatic || knife.isTriggerDeadZone, 300);
            output.WriteLine($"{share}: static={knife.isStatic} dead={knife.isTriggerDeadZone} pos={knife.transform.position} spent={knife.angleSPend} tfh={knife.timeForHit} ended={ended} frames={f.host.frames}");
        }
    }
}
