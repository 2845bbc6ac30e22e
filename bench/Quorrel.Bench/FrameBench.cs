/*
 * Builds a synthetic scene and steps it through a headless host to measure managed bytes and time
 * per frame. BuildScene hangs the moving objects under one root and adds separate ticker objects
 * whose coroutines never end, so the load stays constant for the whole run. Run steps the scene
 * before it starts measuring, then reads the allocation counter and stopwatch around a single Step
 * call and prints averages.
 */
using System.Collections;
using System.Diagnostics;
using Quorrel.Engine;

namespace Quorrel.Bench;

/// <summary>~200 active components with per-frame, fixed and late hooks, a few routines and events.</summary>
public static class FrameBench
{
    private sealed class Spinner : Component
    {
        public float speed;
        /// <summary>
        /// Null on spinners without a subscriber, so Update covers both the empty and the
        /// subscribed case.
        /// </summary>
        public event Action<int>? onTick;
        private int _n;
        protected override void Update()
        {
            transform.Rotate(new System.Numerics.Vector3(0, speed * time.deltaTime, 0));
            onTick?.Invoke(++_n);
        }
    }

    private sealed class Physicsy : Component
    {
        public System.Numerics.Vector3 velocity = new(0, 1, 0);
        protected override void FixedUpdate() => transform.localPosition += velocity * time.fixedDeltaTime;
    }

    private sealed class Follower : Component
    {
        public Transform? target;
        /// <summary>
        /// Velocity that SmoothDamp carries from one frame to the next through the ref argument;
        /// resetting it would restart the easing.
        /// </summary>
        private System.Numerics.Vector3 _v;
        protected override void LateUpdate()
        {
            if (target is null) return;
            transform.position = Vec.SmoothDamp(transform.position, target.position, ref _v, 0.3f, time.deltaTime);
        }
    }

    private sealed class Ticker : Component
    {
        public int ticks, waits;
        /// <summary>
        /// One instance serves every wait of every ticker, so the loop does not add an allocation
        /// per wait to the measured bytes.
        /// </summary>
        private static readonly WaitForSeconds Half = new(0.5f);
        protected override void Start()
        {
            StartCoroutine(EveryFrame());
            StartCoroutine(EveryHalfSecond());
            StartCoroutine(AtEndOfFrame());
        }
        private IEnumerator EveryFrame() { while (true) { ticks++; yield return null; } }
        private IEnumerator EveryHalfSecond() { while (true) { waits++; yield return Half; } }
        private IEnumerator AtEndOfFrame() { while (true) { ticks++; yield return WaitForEndOfFrame.Instance; } }
    }

    /// <summary>
    /// The count is split over four components per object and rounded down: 200 gives 50 objects,
    /// 203 also gives 50. The four tickers come on top.
    /// </summary>
    public static Scene BuildScene(int components)
    {
        var scene = new Scene(7);
        int sum = 0;
        Action<int> handler = n => sum += n;
        var root = scene.CreateObject("root");
        for (int i = 0; i < components / 4; i++)
        {
            var go = scene.CreateObject("obj" + i, root.transform);
            var s = go.AddComponent<Spinner>();
            s.speed = 10 + i;
            // With 50 objects this subscribes five spinners (0, 10, 20, 30, 40), all sharing one
            // delegate.
            if (i % 10 == 0) s.onTick += handler;
            go.AddComponent<Physicsy>();
            go.AddComponent<Follower>().target = root.transform;
            go.AddComponent<MeshRenderer>();
        }
        for (int i = 0; i < 4; i++) scene.CreateObject("ticker" + i).AddComponent<Ticker>();
        return scene;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 20000;
        var scene = BuildScene(200);
        var host = new HeadlessHost(scene);
        host.Step(600); // warm up: JIT, list capacities
        var sw = new Stopwatch();
        // Read after the stopwatch is created, so that object is not counted; only allocations on
        // this thread are.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.Step(frames);
        sw.Stop();
        // Taken before any printing, because the formatted strings below allocate too.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"components: {scene.componentCount}, routines: {scene.routines.count}");
        Console.WriteLine($"frames: {frames}, fixed steps: {scene.time.fixedStepCount}");
        Console.WriteLine($"allocated: {bytes} B total, {bytes / (double)frames:F3} B per frame");
        Console.WriteLine($"headless: {frames / sw.Elapsed.TotalSeconds:F0} frames/s ({sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame)");
        return 0;
    }
}
