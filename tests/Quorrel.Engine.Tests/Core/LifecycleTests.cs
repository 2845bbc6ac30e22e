/*
 * Pins down the order in which a Scene calls component hooks, and how its clock counts frames,
 * fixed steps and real time. Recorder components write to a journal shared within the test, a
 * HeadlessHost steps the scene, and the journal is compared with an exact sequence, then cleared
 * so that the next comparison covers only the next stretch. Entries made before the first step
 * carry frame 0. The clock tests need no components and read scene.time directly.
 */
using System.Collections;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Core;

public class LifecycleTests
{
    // Records every hook into a shared journal, tagged with the frame it ran in.
    private sealed class Recorder : Component
    {
        public List<string> journal = null!;
        public string id = "";
        public bool routines;
        /// <summary>
        /// The frame number is read at the moment of the call, so an entry shows when a hook ran as
        /// well as its place in the order.
        /// </summary>
        private void Note(string what) => journal.Add($"{scene.time.frameCount}:{id}.{what}");
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start()
        {
            Note("Start");
            // Each routine runs to its first wait inside StartCoroutine, so the "begin" notes
            // follow Start at once. Seconds writes nothing until it resumes.
            if (routines) { StartCoroutine(NextFrame()); StartCoroutine(EndOfFrame()); StartCoroutine(Seconds()); }
        }
        protected override void FixedUpdate() => Note("Fixed");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("Late");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
        private IEnumerator NextFrame() { Note("next:begin"); yield return null; Note("next:resumed"); }
        private IEnumerator EndOfFrame() { Note("eof:begin"); yield return WaitForEndOfFrame.Instance; Note("eof:resumed"); }
        private IEnumerator Seconds() { yield return new WaitForSeconds(0.05f); Note("secs:resumed"); }
    }

    /// <summary>
    /// Switches its target on from within the Update of frame 2, so the target wakes when that
    /// frame is already under way.
    /// </summary>
    private sealed class LateActivator : Component
    {
        public GameObject? target;
        protected override void Update()
        {
            if (scene.time.frameCount == 2 && target is not null) target.SetActive(true);
        }
    }

    [Fact]
    public void Hooks_run_in_frame_order_with_first_frame_before_first_update()
    {
        var scene = new Scene();
        var journal = new List<string>();
        var a = scene.CreateObject("a").AddComponent(new Recorder { journal = journal, id = "A", routines = true });
        var host = new HeadlessHost(scene, 0.02); // one fixed step per frame

        Assert.Equal(new[] { "0:A.Awake", "0:A.OnEnable" }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal(new[]
        {
            "1:A.Start", "1:A.next:begin", "1:A.eof:begin",
            "1:A.Fixed", "1:A.Update", "1:A.Late", "1:A.eof:resumed",
        }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "2:A.Fixed", "2:A.Update", "2:A.next:resumed", "2:A.Late" }, journal);
        journal.Clear();
        host.Step(2); // 0.08 s of game time: the 0.05 s wait started at 0.02 ends in frame 4
        // The wait is due at 0.02 + 0.05 = 0.07 s: frame 3 stands at 0.06 and falls short, frame 4
        // at 0.08 passes it.
        Assert.Equal(new[] { "3:A.Fixed", "3:A.Update", "3:A.Late", "4:A.Fixed", "4:A.Update", "4:A.secs:resumed", "4:A.Late" }, journal);

        journal.Clear();
        a.gameObject.Destroy();
        // Destroy calls both hooks before it returns, so they still carry frame 4. The count
        // staying at 2 after another step shows that nothing runs afterwards.
        Assert.Equal(new[] { "4:A.OnDisable", "4:A.OnDestroy" }, journal);
        host.Step();
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void An_object_activated_during_a_frame_starts_and_updates_from_the_next_frame()
    {
        var scene = new Scene();
        var journal = new List<string>();
        var late = scene.CreateObject("late", active: false);
        late.AddComponent(new Recorder { journal = journal, id = "L" });
        // The child is not switched off itself; its inactive parent alone keeps it asleep, and
        // activating the parent wakes both, parent first.
        var child = scene.CreateObject("child", late.transform);
        child.AddComponent(new Recorder { journal = journal, id = "C" });
        scene.CreateObject("switch").AddComponent(new LateActivator { target = late });
        var host = new HeadlessHost(scene, 0.02);

        host.Step();
        Assert.Empty(journal); // inactive objects do not even wake
        host.Step();
        Assert.Equal(new[] { "2:L.Awake", "2:L.OnEnable", "2:C.Awake", "2:C.OnEnable" }, journal);
        journal.Clear();
        host.Step();
        // Each phase passes over both components before the next phase begins, rather than one
        // component finishing its frame first.
        Assert.Equal(new[] { "3:L.Start", "3:C.Start", "3:L.Fixed", "3:C.Fixed", "3:L.Update", "3:C.Update", "3:L.Late", "3:C.Late" }, journal);

        journal.Clear();
        late.SetActive(false);
        Assert.Equal(new[] { "3:L.OnDisable", "3:C.OnDisable" }, journal);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled_again()
    {
        var scene = new Scene();
        var journal = new List<string>();
        var r = scene.CreateObject("r").AddComponent(new Recorder { journal = journal, id = "R" });
        // Awake and OnEnable already ran when the component was added, so the journal is not empty
        // here and only Start is looked for.
        r.enabled = false;
        var host = new HeadlessHost(scene, 0.02);
        host.Step();
        Assert.DoesNotContain(journal, j => j.Contains("Start"));
        r.enabled = true;
        host.Step();
        Assert.Contains("2:R.Start", journal);
        // IndexOf gives -1 for a missing entry, so this also fails if Update did not run in frame
        // 2.
        Assert.True(journal.IndexOf("2:R.Start") < journal.IndexOf("2:R.Update"));
    }

    /// <summary>
    /// The expected counts mean a fixed step of 0.02 s. At 30 fps a frame has to hold one or two
    /// steps, while at 144 fps many frames hold none.
    /// </summary>
    [Theory]
    [InlineData(60, 1.0, 50)]
    [InlineData(30, 1.0, 50)]
    [InlineData(144, 1.0, 50)]
    [InlineData(60, 10.0, 500)]
    public void Fixed_steps_follow_game_time_exactly(int fps, double seconds, int expectedSteps)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 1.0 / fps);
        host.Step((int)Math.Round(seconds * fps));
        Assert.Equal(expectedSteps, scene.time.fixedStepCount);
        Assert.Equal(seconds, scene.time.timeExact, 9);
    }

    [Fact]
    public void A_long_stall_runs_at_most_the_maximum_frame_time()
    {
        var scene = new Scene();
        scene.Step(5.0);
        // The 5 s stall is cut to 0.1 s of game time, which is five steps of 0.02 s, while the
        // real-time clock takes the full 5 s.
        Assert.Equal(5, scene.time.fixedStepCount); // 0.1 s cap
        Assert.Equal(5.0f, scene.time.realtimeSinceStartup, 4);
    }
}
