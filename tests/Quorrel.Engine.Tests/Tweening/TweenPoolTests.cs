/*
 * Checks that finished tweens are reused without carrying anything over from their previous use. A
 * tween returns to the scene's pool after it ends, and a handle taken earlier must then stop
 * reaching it even though the same object is running again. A killed tween becomes reusable only
 * after a later pass, and a warmed-up pool must serve new tweens without allocating.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Tweening;

public class TweenPoolTests
{
    [Fact]
    public void A_reused_tween_starts_clean_and_a_handle_from_its_last_life_acts_on_nothing()
    {
        var scene = new Scene(3);
        var host = new HeadlessHost(scene);
        var a = scene.CreateObject("a").transform;
        var b = scene.CreateObject("b").transform;
        int firstCalls = 0;
        var first = Tween.MoveLocalX(a, 5f, 0.1f).SetDelay(0.2f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => firstCalls++);
        TweenHandle kept = first;
        // The delay of 0.2 s and two passes of 0.1 s take 24 frames; the rest give the pool time
        // to take the tween back.
        host.Step(40);
        Assert.Equal(1, firstCalls);
        Assert.Null(kept.tween); // back in the pool

        var second = Tween.MoveLocalX(b, 10f, 0.5f);
        Assert.Same(first, second); // the pool's tween, armed again with none of its last life's options
        Assert.Equal((0f, Ease.OutQuad, 1, LoopType.Restart, false), (second.delay, second.ease, second.loops, second.loopType, second.isComplete));
        // The old handle and second refer to the same object, so these calls would stop b's move
        // if the handle did not notice the reuse.
        kept.Kill();
        kept.Pause();
        Assert.True(second.isActive);
        Assert.False(second.isPaused);
        host.Step(30);
        Assert.Equal(10f, b.localPosition.X);
        Assert.Equal(0f, a.localPosition.X); // the yoyo ended where it began
        Assert.Equal(1, firstCalls);
    }

    [Fact]
    public void A_tween_killed_in_a_frame_stays_itself_until_the_next_pass_so_a_new_start_gets_another()
    {
        var scene = new Scene(3);
        var host = new HeadlessHost(scene);
        var t = scene.CreateObject("t").transform;
        var slide = Tween.MoveLocalX(t, 5f, 1f).SetLoops(-1, LoopType.Yoyo);
        host.Step();
        slide.Kill();
        var next = Tween.Scale(t, 2f, 0.5f);
        Assert.NotSame(slide, next);
        Assert.False(slide.isActive);
        host.Step(31);
        Assert.Equal(new Vector3(2f), t.localScale);
    }

    [Fact]
    public void Starting_and_finishing_pooled_tweens_allocates_nothing_once_the_pool_is_warm()
    {
        var scene = new Scene(3);
        var host = new HeadlessHost(scene);
        var t = scene.CreateObject("t").transform;
        // Created once out here, so the callback itself adds nothing to the measured allocations.
        Action done = () => { };
        void Burst()
        {
            Tween.ShakePosition(t, 0.2f, new Vector3(0, 2, 0), 50, 90, false, true);
            Tween.PunchScale(t, new Vector3(0.5f), 0.3f, 1, 1).OnComplete(done);
            Tween.MoveX(t, 3f, 0.1f);
            // The longest tween takes 18 frames, so after 30 all three are back in the pool for
            // the next burst.
            host.Step(30);
        }
        Burst();
        Burst();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        // The counter is read while the arguments are evaluated, before the assertion can allocate
        // anything itself.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
