/*
 * Checks how routines started on a component behave over frames: when they first run, when their
 * waits end, what stops them and what a failure does. Tests build a scene, a host and an owner,
 * start a routine on the owner and then drive time by hand with host.Step, so expected frame
 * numbers are exact. The timed tests rest on a step of a sixtieth of a second. The second class
 * covers a body that is started again and again under one handle, where arming it has to come
 * before starting it.
 */
using System.Collections;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static (Scene scene, HeadlessHost host, Host owner) Make()
    {
        var scene = new Scene();
        var owner = scene.CreateObject("owner").AddComponent<Host>();
        return (scene, new HeadlessHost(scene), owner);
    }

    /// <summary>
    /// Notes the frame count, then waits a frame, so a wait is still pending after the last hit:
    /// with times = 3 the hits fall on frames 0, 1 and 2, and the body ends on its resume in frame
    /// 3.
    /// </summary>
    private static IEnumerator Count(List<long> hits, Scene s, int times)
    {
        for (int i = 0; i < times; i++) { hits.Add(s.time.frameCount); yield return null; }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_once_per_frame()
    {
        var (scene, host, owner) = Make();
        var hits = new List<long>();
        var r = owner.StartCoroutine(Count(hits, scene, 3));
        Assert.Equal(new long[] { 0 }, hits);
        host.Step(5);
        Assert.Equal(new long[] { 0, 1, 2 }, hits);
        Assert.False(r.isRunning);
    }

    [Fact]
    public void Seconds_are_game_seconds_and_a_frozen_clock_holds_them()
    {
        var (scene, host, owner) = Make();
        bool done = false;
        IEnumerator Wait() { yield return new WaitForSeconds(1f); done = true; }
        owner.StartCoroutine(Wait());
        host.Step(59);
        Assert.False(done);
        scene.time.timeScale = 0f;
        host.Step(120);
        Assert.False(done);
        scene.time.timeScale = 1f;
        host.Step();
        Assert.True(done);
        // Frames are counted even while the clock is frozen: 59 + 120 + 1 makes 180, and taking
        // off the 120 leaves the 60 that moved game time.
        Assert.Equal(60, scene.time.frameCount - 120);
    }

    [Fact]
    public void A_condition_is_tested_once_per_frame_from_the_next_frame()
    {
        var (scene, host, owner) = Make();
        int tests = 0;
        bool go = false, resumed = false;
        IEnumerator Wait() { yield return new WaitUntil(() => { tests++; return go; }); resumed = true; }
        owner.StartCoroutine(Wait());
        Assert.Equal(0, tests);
        host.Step(3);
        Assert.Equal(3, tests);
        go = true;
        host.Step();
        Assert.True(resumed);
        Assert.Equal(4, tests);
    }

    [Fact]
    public void Real_seconds_run_on_while_the_game_clock_is_frozen()
    {
        var (scene, host, owner) = Make();
        scene.time.timeScale = 0f;
        host.Step(60); // the clocks part: a second of real time, none of game time
        bool done = false;
        IEnumerator Wait() { yield return new WaitForSecondsRealtime(0.5f); done = true; }
        // The wait begins with real time a second ahead of game time. A deadline taken from the
        // game clock but compared with the real one would have passed already and fail the check
        // after 29 steps; half a second is 30.
        owner.StartCoroutine(Wait());
        host.Step(29);
        Assert.False(done);
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Wait_while_resumes_on_the_first_frame_its_condition_no_longer_holds()
    {
        var (scene, host, owner) = Make();
        bool busy = true;
        long resumedAt = -1;
        IEnumerator Wait() { yield return new WaitWhile(() => busy); resumedAt = scene.time.frameCount; }
        owner.StartCoroutine(Wait());
        host.Step(3);
        Assert.Equal(-1, resumedAt);
        busy = false;
        host.Step();
        Assert.Equal(4, resumedAt);
        host.Step();
        Assert.Equal(0, scene.routines.count); // a finished routine leaves the runner
    }

    private sealed class LateWatcher : Component
    {
        public bool flag;
        public bool seenInLate;
        /// <summary>
        /// Overwritten on each late hook, so it tells whether the flag was already up when that
        /// frame's hook ran.
        /// </summary>
        protected override void LateUpdate() => seenInLate = flag;
    }

    [Theory]
    [InlineData("until")]
    [InlineData("while")]
    [InlineData("real seconds")]
    [InlineData("another routine")]
    public void A_waiting_routine_resumes_before_the_late_hooks_of_its_frame(string wait)
    {
        var (scene, host, owner) = Make();
        var watcher = owner.gameObject.AddComponent<LateWatcher>();
        IEnumerator Short() { yield return null; }
        object Instruction() => wait switch
        {
            "until" => new WaitUntil(() => scene.time.frameCount >= 3),
            "while" => new WaitWhile(() => scene.time.frameCount < 3),
            "real seconds" => new WaitForSecondsRealtime(0.05f),
            _ => owner.StartCoroutine(Short()),
        };
        IEnumerator Wait() { yield return Instruction(); watcher.flag = true; }
        owner.StartCoroutine(Wait());
        // Stepping ends with the frame in which the flag went up. Had the routine resumed after
        // the late hooks, flag would be true here and seenInLate still false.
        Assert.True(host.StepUntil(() => watcher.flag, 10));
        Assert.True(watcher.seenInLate, "resumed after the late hooks: a frame late on screen");
    }

    private sealed class StartsInUpdate : Component
    {
        public Func<IEnumerator>? body;
        protected override void Update()
        {
            if (body is null) return;
            StartCoroutine(body());
            body = null;
        }
    }

    [Theory]
    [InlineData("until")]
    [InlineData("while")]
    public void A_wait_begun_in_an_update_is_first_tested_the_next_frame(string wait)
    {
        var (_, host, owner) = Make();
        var starter = owner.gameObject.AddComponent<StartsInUpdate>();
        int tests = 0;
        bool Test() { tests++; return true; }
        // Either form is satisfied by its first test, the second because WaitWhile ends once
        // !Test() is false, so a test made too early would show in both the count and resumed.
        object Instruction() => wait == "until" ? new WaitUntil(Test) : new WaitWhile(() => !Test());
        bool resumed = false;
        IEnumerator Wait() { yield return Instruction(); resumed = true; }
        starter.body = Wait;
        host.Step();
        Assert.Equal((0, false), (tests, resumed));
        host.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void Waiting_on_another_routine_and_nested_iterators_resume_in_order()
    {
        var (scene, host, owner) = Make();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            // Yielding an iterator runs it as part of this routine, while yielding the handle from
            // StartCoroutine waits for a separate one. The second Inner logs its first entry
            // during StartCoroutine, before Outer yields the handle.
            yield return Inner();
            log.Add("after nested");
            var other = owner.StartCoroutine(Inner());
            yield return other;
            log.Add("after handle");
        }
        owner.StartCoroutine(Outer());
        host.Step(4);
        Assert.Equal(new[] { "inner", "inner done", "after nested", "inner", "inner done", "after handle" }, log);
    }

    [Fact]
    public void A_routine_nested_two_deep_climbs_back_through_every_level()
    {
        var (_, host, owner) = Make();
        var log = new List<string>();
        IEnumerator Deepest() { yield return null; log.Add("deepest"); }
        IEnumerator Middle() { yield return Deepest(); log.Add("middle"); }
        IEnumerator Outer() { yield return Middle(); log.Add("outer"); }
        var r = owner.StartCoroutine(Outer());
        host.Step(3);
        Assert.Equal(new[] { "deepest", "middle", "outer" }, log);
        Assert.False(r.isRunning);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    public void A_routine_ends_when_stopped_or_its_owner_goes_inactive_or_is_destroyed(string how)
    {
        var (scene, host, owner) = Make();
        var hits = new List<long>();
        var r = owner.StartCoroutine(Count(hits, scene, 100));
        host.Step(2);
        switch (how)
        {
            case "stop": r.Stop(); break;
            case "deactivate": owner.gameObject.SetActive(false); break;
            case "destroy": owner.gameObject.Destroy(); break;
            case "stop all": owner.StopAllCoroutines(); break;
        }
        // Checked before the next step: the end must take effect at once, not when the routine
        // would next be resumed.
        Assert.False(r.isRunning);
        // Switched back on so that the lack of further hits shows the routine was ended, not
        // paused; the three hits are frames 0, 1 and 2.
        if (how == "deactivate") owner.gameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(3, hits.Count);
        r.Stop(); // a second stop is harmless
    }

    [Fact]
    public void A_deed_put_off_runs_once_its_game_seconds_have_passed_and_not_when_its_owner_went_first()
    {
        var (scene, host, owner) = Make();
        long ranAt = -1;
        owner.After(0.5f, () => ranAt = scene.time.frameCount);
        host.Step(29);
        Assert.Equal(-1, ranAt);
        host.Step();
        Assert.Equal(30, ranAt);

        bool ran = false;
        owner.After(0.1f, () => ran = true);
        owner.gameObject.Destroy();
        host.Step(20);
        Assert.False(ran);
    }

    [Fact]
    public void A_deed_for_the_end_of_the_frame_asked_in_an_update_runs_after_the_late_hooks_of_that_frame()
    {
        var (scene, host, _) = Make();
        var order = new List<string>();
        var w = scene.CreateObject("witness").AddComponent<FrameWitness>();
        w.order = order;
        host.Step(2);
        long f = scene.time.frameCount - 1;
        Assert.Equal([$"update {f}", $"late {f}", $"end of frame {f}", $"update {f + 1}", $"late {f + 1}"], order);
    }

    // Asks for a deed at the end of its first frame and notes every hook.
    private sealed class FrameWitness : Component
    {
        public List<string> order = new();
        private bool _asked;
        protected override void Update()
        {
            order.Add($"update {time.frameCount}");
            if (_asked) return;
            _asked = true;
            // The frame count is read when the deed runs, not when it is asked for, so a deed that
            // slipped into the next frame would log that frame's number.
            this.AtEndOfFrame(() => order.Add($"end of frame {time.frameCount}"));
        }
        protected override void LateUpdate() => order.Add($"late {time.frameCount}");
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused()
    {
        var (_, _, owner) = Make();
        owner.gameObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => owner.StartCoroutine(Count(new(), owner.scene, 1)));
    }

    [Fact]
    public void A_failing_routine_logs_an_error_and_stops_without_stopping_the_frame()
    {
        var (_, host, owner) = Make();
        IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
        using var log = new LogRecorder();
        var r = owner.StartCoroutine(Boom());
        host.Step(2);
        Assert.False(r.isRunning);
        Assert.Contains(log.Of(LogLevel.Error), m => m.Contains("boom"));
    }

    // A hand-written body that fails at every resume: it must be stopped by its first failure, not tried each frame.
    private sealed class AlwaysFails : IEnumerator
    {
        public object? Current => null;
        /// <summary>
        /// An iterator method that has thrown is finished, and its next MoveNext returns false,
        /// which would hide a runner that tries again. This one throws on each call, so a retry
        /// adds another log entry.
        /// </summary>
        public bool MoveNext() => throw new InvalidOperationException("always-fails");
        public void Reset() { }
    }

    [Fact]
    public void A_failing_body_is_stopped_in_the_frame_it_fails_and_logged_once()
    {
        var (_, host, owner) = Make();
        using var log = new LogRecorder();
        IEnumerator Wrapper() { yield return null; yield return new AlwaysFails(); }
        var r = owner.StartCoroutine(Wrapper());
        // One step resumes Wrapper, enters the nested body and meets its failure, which must end
        // the outer routine too. The three steps after it give a retry the chance to log again.
        host.Step();
        Assert.False(r.isRunning);
        host.Step(3);
        Assert.Single(log.Of(LogLevel.Error), m => m.Contains("always-fails"));
    }
}

public class ReusableRoutineTests
{
    private sealed class Host : Component { }

    // Waits the given frames, counting its resumes: the same body armed again for every run.
    private sealed class Frames(List<long> hits, Scene scene) : ReusableRoutine
    {
        /// <summary>
        /// Resumes still to be followed by a wait. It is at -1 after a finished run, so Arm has to
        /// be called before the next start or the body ends at once.
        /// </summary>
        private int _left;

        public Frames Arm(int frames)
        {
            _left = frames;
            return this;
        }

        /// <summary>
        /// Counts before it decides, so Arm(n) gives n + 1 hits over a full run: after Arm(1) it
        /// hits, leaves _left at 0 and returns true, then hits again and returns false. The null
        /// Current waits a frame.
        /// </summary>
        public override bool MoveNext()
        {
            hits.Add(scene.time.frameCount);
            Current = null;
            return _left-- > 0;
        }
    }

    [Fact]
    public void A_reusable_body_keeps_one_handle_and_a_restart_stops_the_run_in_progress()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var owner = scene.CreateObject("owner").AddComponent<Host>();
        var hits = new List<long>();
        var body = new Frames(hits, scene);
        var first = owner.StartCoroutine(body.Arm(5));
        host.Step(2);
        var second = owner.StartCoroutine(body.Arm(1)); // restarted mid-run, in the same frame's pass order
        Assert.Same(first, second);
        host.Step(4);
        // The first run gives 0, 1, 2. The restart hits at once, still in frame 2, and ends in
        // frame 3; an old run left going would have added hits of its own.
        Assert.Equal(new long[] { 0, 1, 2, 2, 3 }, hits);
        Assert.False(second.isRunning);
        Assert.Equal(0, scene.routines.count);

        owner.StartCoroutine(body.Arm(3));
        host.Step();
        first.Stop(); // a kept handle stops the body's current run, nothing else
        host.Step(3);
        Assert.Equal(new long[] { 0, 1, 2, 2, 3, 6, 7 }, hits);
    }

    [Fact]
    public void Running_a_reusable_body_again_allocates_nothing()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var owner = scene.CreateObject("owner").AddComponent<Host>();
        // Room for 64 hits, and Clear keeps the capacity, so the list does not grow during the
        // measured runs.
        var hits = new List<long>(64);
        var body = new Frames(hits, scene);
        owner.StartCoroutine(body.Arm(2));
        host.Step(4);
        hits.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        owner.StartCoroutine(body.Arm(2));
        host.Step(4);
        owner.StartCoroutine(body.Arm(2));
        host.Step(4);
        // The counter covers this thread alone, so work on other threads does not disturb it, and
        // the difference is taken before Assert.Equal runs.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
