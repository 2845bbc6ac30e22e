/*
 * Pins down when tweens start, move, loop, pause, finish and die, and how eases turn time into
 * progress. Most tests build a scene, a host and one object through Make, start a tween and step
 * the host by whole frames of 1/60 s, so every expected value can be worked out from a frame
 * count. Completion callbacks raise counters or flags that show whether the end was reported, and
 * how often. The ease functions and curves are also evaluated directly, without a scene.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// Each call builds a separate scene and clock, so frame counts start from zero and no tween
    /// carries over between tests.
    /// </summary>
    private static (Scene scene, HeadlessHost host, Transform t) Make()
    {
        var scene = new Scene(5);
        var t = scene.CreateObject("mover").transform;
        return (scene, new HeadlessHost(scene), t);
    }

    [Fact]
    public void A_delayed_move_starts_at_its_delay_and_ends_exactly_at_delay_plus_duration()
    {
        var (scene, host, t) = Make();
        int completions = 0;
        double completedAt = -1;
        Tween.MoveLocal(t, new Vector3(10, 0, 0), 0.5f).SetDelay(0.3f).SetEase(Ease.Linear)
            .OnComplete(() => { completions++; completedAt = scene.time.timeExact; });

        host.Step(18); // 0.3 s: the delay has just run out, nothing has moved yet
        Assert.Equal(0f, t.localPosition.X);
        host.Step(15); // 0.55 s: half way
        Assert.Equal(5f, t.localPosition.X, 3);
        host.Step(14); // 0.7833 s
        Assert.True(t.localPosition.X < 10f);
        Assert.Equal(0, completions);
        host.Step(1); // 0.8 s
        Assert.Equal(new Vector3(10, 0, 0), t.localPosition);
        Assert.Equal(1, completions);
        // The callback reads the game clock itself: 48 frames of 1/60 s are 0.8 s, the delay of
        // 0.3 plus the duration of 0.5.
        Assert.Equal(0.8, completedAt, 6);
        // Half a second more would expose a callback that fires again after the end.
        host.Step(30);
        Assert.Equal(1, completions);
        Assert.Equal(0, scene.tweens.count);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    public void Eases_match_their_closed_forms(Ease ease)
    {
        const double s = 1.70158;
        // The formulas are written out again here as an independent check. In-back at 0.25, for
        // example, gives 2.70158 * 0.015625 - 1.70158 * 0.0625, about -0.064, so progress may fall
        // below 0.
        Func<double, double> f = ease switch
        {
            Ease.Linear => x => x,
            Ease.InQuad => x => x * x,
            Ease.OutQuad => x => 1 - (1 - x) * (1 - x),
            Ease.InBack => x => (s + 1) * x * x * x - s * x * x,
            _ => x => 1 + (s + 1) * Math.Pow(x - 1, 3) + s * Math.Pow(x - 1, 2),
        };
        foreach (double x in new[] { 0, 0.25, 0.5, 0.75, 1 })
            Assert.Equal(f(x), Easing.Evaluate(ease, (float)x), 5);
    }

    [Fact]
    public void Back_eases_overshoot_and_wind_up_through_a_running_tween()
    {
        var (_, host, t) = Make();
        var tween = Tween.MoveLocalX(t, 100f, 1f).SetEase(Ease.OutBack);
        float max = 0;
        // Out-back peaks at about 1.1 near 0.58 of its time, so a move to 100 gets close to 110
        // before it settles.
        for (int i = 0; i < 60; i++) { host.Step(); max = MathF.Max(max, t.localPosition.X); }
        Assert.True(max > 105f, $"out-back peaked at {max}");
        Assert.Equal(100f, t.localPosition.X);
        Assert.True(tween.isComplete);

        Tween.MoveLocalX(t, 0f, 1f).SetEase(Ease.InBack);
        // A quarter of the way through, in-back progress is about -0.064, which puts a move from
        // 100 to 0 at roughly 106.4.
        host.Step(15);
        Assert.True(t.localPosition.X > 100f, "in-back first moves away from its goal");
    }

    [Fact]
    public void A_curve_ease_maps_time_to_progress_through_its_keys()
    {
        var curve = new EaseCurve(new EaseKey(0, 0, 0, 0), new EaseKey(0.5f, 1, 0, 0), new EaseKey(1, 0.5f, 0, 0));
        Assert.Equal(1f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.25f), 5); // flat tangents: the Hermite midpoint
        // Past its last key a curve holds that key's value.
        Assert.Equal(0.5f, curve.Evaluate(2f));

        var (_, host, t) = Make();
        Tween.MoveLocalX(t, 10f, 1f).SetEase(curve);
        // The curve is already at 1 by half time, so the object touches its target there and then
        // comes back.
        host.Step(30);
        Assert.Equal(10f, t.localPosition.X, 3);
        host.Step(30);
        Assert.Equal(5f, t.localPosition.X, 3); // a curve that ends at 0.5 leaves the target half way
    }

    [Fact]
    public void Keyed_tangents_shape_the_curve_between_keys_of_any_spacing()
    {
        // A straight half, then a half that starts three times as steep and lands flat (out-cubic).
        // Keys given in any order are taken in time order.
        var curve = new EaseCurve(new EaseKey(0.5f, 0.5f, 1, 3), new EaseKey(1, 1, 0, 0), new EaseKey(0, 0, 1, 1));
        // The second half is an out-cubic squeezed into half the time and height, so it starts
        // with slope 0.5 * 3 / 0.5 = 3, the middle key's outgoing tangent. At 0.75 it gives 0.5 +
        // 0.5 * (1 - 0.125) = 0.9375.
        static double Expected(double t) => t <= 0.5 ? t : 0.5 + 0.5 * (1 - Math.Pow(1 - (t - 0.5) / 0.5, 3));
        // The samples lie on both sides of the middle key, so a tangent applied to the wrong side
        // would show.
        foreach (float t in new[] { 0.1f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f })
            Assert.Equal(Expected(t), curve.Evaluate(t), 5);
    }

    [Fact]
    public void Moves_from_a_non_zero_start_pass_along_the_line_to_their_target()
    {
        var (scene, host, t) = Make();
        // Non-zero starts matter: a tween that merely scaled its target value by progress would
        // pass from zero but fail here.
        t.localPosition = new Vector3(4, -2, 1);
        Tween.MoveLocal(t, new Vector3(10, 2, 5), 1f).SetEase(Ease.Linear);
        var canvas = Ui.CreateCanvas(scene, "ui");
        var rt = Ui.CreateRect(canvas.transform, "panel", new Vector2(0.5f), new Vector2(100, 50), new Vector2(10));
        Tween.AnchorPos(rt, new Vector2(300, -50), 1f).SetEase(Ease.Linear);
        float level = 3f;
        // The general form reads its start through the getter and writes through the setter; t is
        // passed as its target.
        Tween.To(scene, t, () => level, v => level = v, 7f, 1f).SetEase(Ease.Linear);
        var sized = scene.CreateObject("sized").transform;
        sized.localScale = new Vector3(0.8f);
        Tween.Scale(sized, 2f, 1f).SetEase(Ease.Linear);
        var img = Ui.CreateImage(canvas.transform, "img", new Vector2(0.5f), Vector2.Zero, new Vector2(10), new Color(1f, 0f, 0.2f, 1f));
        Tween.ColorTo(img, new Color(0f, 1f, 0.6f, 0.2f), 1f).SetEase(Ease.Linear);
        // Fifteen frames are a quarter of each one-second tween, so each value should be its start
        // plus a quarter of the distance: the scale is 0.8 + 1.2 / 4 = 1.1.
        host.Step(15);
        Assert.True(Vector3.Distance(new Vector3(1.1f), sized.localScale) < 1e-4f, $"{sized.localScale}");
        var c = img.color;
        // The four channel errors are added up and share one tolerance. Blue, for example, goes
        // from 0.2 towards 0.6 and stands at 0.3.
        Assert.True(MathF.Abs(c.r - 0.75f) + MathF.Abs(c.g - 0.25f) + MathF.Abs(c.b - 0.3f) + MathF.Abs(c.a - 0.8f) < 1e-4f, $"{c}");
        Assert.True(Vector3.Distance(new Vector3(5.5f, -1, 2), t.localPosition) < 1e-4f, $"{t.localPosition}");
        // The two axes move in opposite directions: 100 + 200 / 4 = 150 and 50 - 100 / 4 = 25.
        Assert.True(Vector2.Distance(new Vector2(150, 25), rt.anchoredPosition) < 1e-3f, $"{rt.anchoredPosition}");
        Assert.Equal(4f, level, 4);
    }

    [Theory]
    [InlineData(1, LoopType.Restart, 10f, true)]
    [InlineData(2, LoopType.Yoyo, 4f, true)]     // there and back: ends where it started
    [InlineData(3, LoopType.Yoyo, 10f, true)]
    [InlineData(-1, LoopType.Yoyo, 10f, false)]  // endless: sits on the target and never calls back
    public void A_zero_length_tween_lands_on_its_first_frame(int loops, LoopType type, float x, bool completes)
    {
        var (_, host, t) = Make();
        t.localPosition = new Vector3(4, 0, 0);
        int calls = 0;
        var tw = Tween.MoveLocalX(t, 10f, 0f).SetLoops(loops, type).OnComplete(() => calls++);
        // With no duration there is no progress to divide out, so one frame has to settle all
        // counted passes at once.
        host.Step();
        Assert.Equal(x, t.localPosition.X);
        // Further frames must neither repeat the callback nor move an endless tween to completion.
        host.Step(3);
        Assert.Equal((completes ? 1 : 0, completes), (calls, tw.isComplete));
        Assert.Equal(!completes, tw.isActive);
    }

    [Theory]
    [InlineData(0, LoopType.Restart, 10f)]  // no loops asked: played once
    [InlineData(2, LoopType.Restart, 10f)]
    [InlineData(2, LoopType.Yoyo, 4f)]      // there and back
    [InlineData(3, LoopType.Yoyo, 10f)]
    public void Counted_loops_end_on_the_right_side_after_their_last_pass(int loops, LoopType type, float end)
    {
        var (_, host, t) = Make();
        t.localPosition = new Vector3(4, 0, 0);
        int calls = 0;
        var tw = Tween.MoveLocalX(t, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => calls++);
        // A loop count of 0 still plays one pass, so the expected length is never less than 30
        // frames.
        int passes = Math.Max(1, loops);
        // Stops one frame before the end: three loops take 90 frames, so nothing may be reported
        // after 89.
        host.Step(30 * passes - 1);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(end, t.localPosition.X);
        Assert.Equal((1, true), (calls, tw.isComplete));
    }

    [Fact]
    public void A_real_time_tween_started_while_the_clocks_differ_counts_from_its_start()
    {
        var (scene, host, t) = Make();
        scene.time.timeScale = 0f;
        host.Step(60); // a second of pause: real time runs ahead of game time
        Tween.MoveLocalX(t, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        host.Step(30);
        // Half a second has passed since the start. Counting from the beginning of real time
        // instead would make it 1.5 s, and the tween would already be at 1.
        Assert.Equal(0.5f, t.localPosition.X, 3);
    }

    [Fact]
    public void Is_tweening_sees_live_tweens_only_and_kill_all_stops_every_live_one()
    {
        var (scene, host, t) = Make();
        var other = scene.CreateObject("other").transform;
        var idle = scene.CreateObject("idle").transform;
        bool called = false;
        Tween.MoveLocalX(t, 1f, 1f).OnComplete(() => called = true);
        Tween.MoveLocalX(other, 1f, 1f).OnComplete(() => called = true);
        host.Step(30);
        Assert.True(scene.tweens.IsTweening(t));
        Assert.False(scene.tweens.IsTweening(idle));

        Tween.Kill(other); // killed but not yet swept from the running list
        Assert.False(scene.tweens.IsTweening(other));
        float x = t.localPosition.X;
        // Only t's tween is counted, since the one on other was killed just before.
        Assert.Equal(1, scene.tweens.KillAll());
        Assert.False(scene.tweens.IsTweening(t));
        host.Step(60);
        Assert.Equal(x, t.localPosition.X);
        Assert.False(called);
        // Killed tweens leave the running list during a later pass, so the count is read after
        // stepping.
        Assert.Equal(0, scene.tweens.count);
    }

    [Fact]
    public void Endless_yoyo_turns_at_each_duration_and_never_completes()
    {
        var (_, host, t) = Make();
        bool completed = false;
        Tween.MoveLocalX(t, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        var samples = new List<float>();
        // Samples fall every half second, so each one-second pass is seen at its middle and at its
        // turning point.
        for (int i = 0; i < 8; i++) { host.Step(30); samples.Add(t.localPosition.X); }
        // there (0.5, 1), back (0.5, 0), there again ...
        float[] expected = [0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], samples[i], 3);
        Assert.False(completed);
    }

    [Fact]
    public void Yoyo_runs_its_ease_backwards_on_the_way_back()
    {
        var (_, host, t) = Make();
        Tween.MoveLocalX(t, 1f, 1f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
        host.Step(15);
        // In-quad at a quarter gives 0.25 * 0.25 = 0.0625.
        Assert.Equal(0.0625f, t.localPosition.X, 3);
        host.Step(60); // 1.25 s: a quarter of the way back
        // The way back has three quarters left, and 0.75 * 0.75 = 0.5625. Easing the return as a
        // fresh in-quad would give 1 - 0.0625 = 0.9375 instead.
        Assert.Equal(0.5625f, t.localPosition.X, 3);
    }

    [Fact]
    public void Real_time_tweens_ignore_a_frozen_game_clock()
    {
        var (scene, host, t) = Make();
        var other = scene.CreateObject("other").transform;
        scene.time.timeScale = 0f;
        bool realDone = false, gameDone = false;
        // The two tweens differ only in SetUpdate(true), so the frozen clock alone explains why
        // one finishes and the other never moves.
        Tween.MoveLocalX(t, 1f, 0.5f).SetUpdate(true).OnComplete(() => realDone = true);
        Tween.MoveLocalX(other, 1f, 0.5f).OnComplete(() => gameDone = true);
        host.Step(30);
        Assert.True(realDone);
        Assert.Equal(1f, t.localPosition.X);
        Assert.False(gameDone);
        Assert.Equal(0f, other.localPosition.X);
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_carries_on_from_there()
    {
        var (_, host, t) = Make();
        var tw = Tween.MoveLocalX(t, 1f, 1f).SetEase(Ease.Linear);
        host.Step(30);
        tw.Pause();
        // The pause lasts a full second, longer than the half second left, so a clock that ran on
        // would finish the tween as soon as it was resumed.
        host.Step(60);
        Assert.Equal(0.5f, t.localPosition.X, 3);
        tw.Play();
        host.Step(15);
        Assert.Equal(0.75f, t.localPosition.X, 3); // the paused second is not made up at once
        host.Step(15);
        Assert.Equal(1f, t.localPosition.X);
        Assert.True(tw.isComplete);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_never_calls_back()
    {
        var (scene, host, t) = Make();
        bool called = false;
        var tw = Tween.MoveLocalX(t, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => called = true);
        host.Step(30);
        tw.Kill();
        host.Step(60);
        Assert.Equal(0.5f, t.localPosition.X, 3);
        Assert.False(called);
        Assert.False(tw.isActive);
        // Killed and completed are separate ends: both make a tween inactive, but only running to
        // the end sets isComplete.
        Assert.False(tw.isComplete);

        // Killing by target takes every tween on it and none of another target's.
        var other = scene.CreateObject("other").transform;
        bool otherDone = false;
        Tween.Scale(t, 2f, 1f).OnComplete(() => called = true);
        Tween.MoveLocalY(t, 2f, 1f).OnComplete(() => called = true);
        Tween.Scale(other, 2f, 0.1f).OnComplete(() => otherDone = true);
        // The count is 2, for the scale and the vertical move; the tween killed earlier on the
        // same object is not counted again.
        Assert.Equal(2, Tween.Kill(t));
        host.Step(60);
        Assert.False(called);
        Assert.True(otherDone);
    }

    [Fact]
    public void The_later_started_tween_wins_a_shared_property()
    {
        var (_, host, t) = Make();
        Tween.MoveLocalX(t, 10f, 1f).SetEase(Ease.Linear);
        Tween.MoveLocalX(t, -10f, 1f).SetEase(Ease.Linear);
        host.Step(30);
        // Both took their start (0) before either wrote; the second writes last.
        Assert.Equal(-5f, t.localPosition.X, 3);
        host.Step(30);
        // The first tween ends on 10 in this same frame, so the exact -10 shows that the start
        // order still decides at completion.
        Assert.Equal(-10f, t.localPosition.X);
    }

    [Fact]
    public void A_tween_takes_its_start_value_when_its_delay_ends()
    {
        var (_, host, t) = Make();
        Tween.MoveLocalX(t, 10f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        // The object is moved after 0.1 s, well inside the delay, when the tween must neither hold
        // it nor have recorded its position.
        host.Step(6);
        t.localPosition = new Vector3(4, 0, 0);
        // The first 24 frames use up the delay and the next 15 are half of the move: 4 + (10 - 4)
        // / 2 = 7. A start taken at creation would give 5.
        host.Step(24 + 15);
        Assert.Equal(7f, t.localPosition.X, 3);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_is_dropped_silently()
    {
        var (scene, host, t) = Make();
        bool called = false;
        Tween.MoveLocalX(t, 1f, 0.5f).OnComplete(() => called = true);
        host.Step(5);
        // Destroyed five frames into a move of 30, so the tween still has work left and must drop
        // out without writing or calling back.
        t.gameObject.Destroy();
        host.Step(60);
        Assert.False(called);
        Assert.Equal(0, scene.tweens.count);
    }

    [Fact]
    public void A_tween_started_from_a_callback_runs_from_the_next_frame()
    {
        var (_, host, t) = Make();
        Tween.MoveLocalX(t, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Tween.MoveLocalX(t, 0f, 0.5f).SetEase(Ease.Linear));
        host.Step(30);
        // The follow-up tween was started inside this frame, yet the value is still exactly 1, so
        // it has not run yet.
        Assert.Equal(1f, t.localPosition.X);
        host.Step(15);
        // Fifteen frames later it is exactly half way, so its time counts from the frame of the
        // callback and no frame is lost between the two.
        Assert.Equal(0.5f, t.localPosition.X, 3);
        host.Step(15);
        Assert.Equal(0f, t.localPosition.X);
    }
}
