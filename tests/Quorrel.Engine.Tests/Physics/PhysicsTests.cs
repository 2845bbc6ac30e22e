/*
 * Runs small scenes through fixed physics steps and checks what is reported and how bodies move. A
 * test builds its own Scene, adds objects, often through Knife and Board, sets a velocity or a
 * force, and calls Steps. It then reads the lists a Probe has gathered, or the state of the
 * Rigidbody. Triggers, contacts and pushes take effect only inside a step, so nothing can be
 * checked before one has run. One step is 0.02 s, which turns speeds into distances: 40 units per
 * second is 0.8 per step.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Physics;

/// <summary>Records what reaches an object: trigger entries and solid contacts.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Both lists only grow, one item per callback, so their length is the number of reports over
    /// the whole test, and a repeated report shows as a duplicate.
    /// </summary>
    public readonly List<Collider> entered = new();
    public readonly List<(Collider other, Vector3 normal)> collided = new();

    protected override void OnTriggerEnter(Collider other) => entered.Add(other);

    protected override void OnCollisionEnter(Collider other, Vector3 normal) => collided.Add((other, normal));
}

public class PhysicsTests
{
    /// <summary>
    /// The blade is 0.9 long on z, its flight direction. Gravity is off so it flies straight.
    /// Continuous detection is on because at 60 it covers 1.2 per step, four times the thickness of
    /// the board.
    /// </summary>
    private static (GameObject go, Rigidbody rb, BoxCollider col) Knife(Scene s, Vector3 at, string tag = "Knife")
    {
        var go = s.CreateObject("knife");
        go.tag = tag;
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.continuous = true;
        rb.useGravity = false;
        var col = go.AddComponent<BoxCollider>();
        col.size = new Vector3(0.08f, 0.08f, 0.9f);
        return (go, rb, col);
    }

    /// <summary>
    /// The Probe sits on the same object as the collider, so it hears that collider's events:
    /// entries while the board is a trigger, contacts while it is solid.
    /// </summary>
    private static (GameObject go, CylinderCollider col, Probe probe) Board(Scene s, Vector3 at, bool trigger = true)
    {
        var go = s.CreateObject("board");
        go.transform.position = at;
        // A disc facing the thrower: its axis along z.
        go.transform.rotation = Euler.ToQuaternion(90, 0, 0);
        var col = go.AddComponent<CylinderCollider>();
        col.radius = 1.5f;
        col.height = 0.3f;
        col.isTrigger = trigger;
        return (go, col, go.AddComponent<Probe>());
    }

    private static void Steps(Scene s, int n)
    {
        for (int i = 0; i < n; i++) s.Step(GameTime.FixedStep);
    }

    public static TheoryData<string> Shapes() => new() { "box", "sphere", "capsule", "cylinder" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Trigger_reports_each_entry_once_to_its_own_object_and_stops_nothing(string shape)
    {
        var s = new Scene();
        var zone = s.CreateObject("zone");
        zone.transform.position = new Vector3(0, -2, 0);
        // The shapes keep their default sizes. The last arm serves "cylinder", but would also take
        // a misspelt name.
        Collider box = shape switch
        {
            "box" => zone.AddComponent<BoxCollider>(),
            "sphere" => zone.AddComponent<SphereCollider>(),
            "capsule" => zone.AddComponent<CapsuleCollider>(),
            _ => zone.AddComponent<CylinderCollider>(),
        };
        box.isTrigger = true;
        var zoneProbe = zone.AddComponent<Probe>();

        var ball = s.CreateObject("ball");
        var rb = ball.AddComponent<Rigidbody>();
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.2f;
        var ballProbe = ball.AddComponent<Probe>();

        // 100 steps are 2 s, in which a free fall covers nearly 20 units, so the ball is far below
        // -5 unless something held it.
        Steps(s, 100);
        // The ball overlaps the zone for several steps, yet the list must hold it exactly once.
        Assert.Equal([sphere], zoneProbe.entered);
        Assert.Empty(ballProbe.entered); // the ball is solid: it reports nothing
        Assert.True(ball.transform.position.Y < -5f, "the trigger must not hold the ball");
    }

    [Fact]
    public void Solid_mode_bounces_and_reports_no_entry_then_trigger_mode_again_reports()
    {
        var s = new Scene();
        var (_, col, probe) = Board(s, new Vector3(0, 0, 5), trigger: false);
        var (knife, rb, _) = Knife(s, Vector3.Zero);
        rb.velocity = new Vector3(0, 0, 30);
        // The blade's tip starts at 0.45 and the board's face is at 4.85. At 0.6 per step they
        // meet in the eighth step, which leaves plenty of steps to see the rebound.
        Steps(s, 30);
        Assert.Empty(probe.entered);
        Assert.Single(probe.collided);
        Assert.True(rb.velocity.Z < -1f, $"the knife should bounce back, vz = {rb.velocity.Z}");
        Assert.True(knife.transform.position.Z < 5f);

        // The same board changes mode in place. Nothing had entered during the solid half, so the
        // single entry below must come from this second throw.
        col.isTrigger = true;
        knife.transform.position = Vector3.Zero;
        rb.velocity = new Vector3(0, 0, 30);
        Steps(s, 30);
        Assert.Single(probe.entered);
    }

    public static TheoryData<float, float, float, bool> Throws()
    {
        // Five speeds, four offsets and two board modes make 40 throws. The farthest, x = 1.25
        // with y = 0.375, is about 1.31 from the centre; even with the board shifted by 0.15 and
        // 0.1 it stays within the radius of 1.5, so each throw must hit.
        var data = new TheoryData<float, float, float, bool>();
        foreach (float speed in new[] { 12f, 25f, 40f, 60f, 90f })
            foreach (float x in new[] { -1.25f, 0f, 0.7f, 1.25f })
                foreach (bool moving in new[] { false, true })
                    data.Add(speed, x, x * 0.3f, moving);
        return data;
    }

    [Theory]
    [MemberData(nameof(Throws))]
    public void Fast_knife_never_passes_a_thin_trigger_board_unseen(float speed, float x, float y, bool moving)
    {
        var s = new Scene();
        var (board, _, probe) = Board(s, new Vector3(0, 0, 13));
        var (_, rb, col) = Knife(s, new Vector3(x, y, 0));
        rb.velocity = new Vector3(0, 0, speed);
        // The loop ends at the first entry. 200 steps are 4 s, enough for the slowest knife to
        // cover 48 units, so running out means the board was missed. At 90 the knife moves 1.8 per
        // step, six times the board's thickness.
        for (int i = 0; i < 200 && probe.entered.Count == 0; i++)
        {
            // The board is moved through its transform before the step, so detection must also
            // cope with a target that jumps between steps.
            if (moving) board.transform.position = new Vector3(0.15f * MathF.Sin(i * 0.3f), 0.1f * MathF.Cos(i * 0.2f), 13);
            s.Step(GameTime.FixedStep);
        }
        Assert.Equal([col], probe.entered);
    }

    [Fact]
    public void A_solid_in_front_hides_the_trigger_behind_it()
    {
        int reported = 0;
        foreach (float speed in new[] { 20f, 40f, 60f, 90f })
        {
            var s = new Scene();
            var (_, _, probe) = Board(s, new Vector3(0, 0, 13.4f));
            var shield = s.CreateObject("shield");
            shield.transform.position = new Vector3(0, 0, 13f);
            var wall = shield.AddComponent<BoxCollider>();
            // The wall fills z from 12.95 to 13.05 and the board starts at 13.25. A fast knife can
            // sweep over both in one step, so the sweep must end at the wall and not report what
            // lies beyond it.
            wall.size = new Vector3(4, 4, 0.1f);
            var (_, rb, _) = Knife(s, Vector3.Zero);
            rb.velocity = new Vector3(0, 0, speed);
            // 60 steps carry even the slowest knife 24 units, well past the wall if it were not
            // there.
            Steps(s, 60);
            reported += probe.entered.Count;
        }
        Assert.Equal(0, reported);
    }

    [Fact]
    public void Kinematic_zeroes_velocity_and_an_acceleration_push_lands_at_the_next_step()
    {
        var s = new Scene();
        var (go, rb, _) = Knife(s, Vector3.Zero);
        rb.velocity = new Vector3(1, 2, 3);
        rb.angularVelocity = new Vector3(1, 0, 0);
        rb.isKinematic = true;
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        // The old velocity must be gone, not merely hidden: three steps at (1, 2, 3) would have
        // moved the knife.
        Steps(s, 3);
        Assert.Equal(Vector3.Zero, go.transform.position);

        rb.isKinematic = false;
        rb.AddForce(new Vector3(0, 0, 500), ForceMode.Acceleration);
        Assert.Equal(Vector3.Zero, rb.velocity); // not yet
        Steps(s, 1);
        // 500 for 0.02 s gives 10. The position has already moved by 10 * 0.02 = 0.2, so a step
        // updates velocity first and then moves with the new value.
        Assert.Equal(10f, rb.velocity.Z, 4);
        Assert.Equal(10f * GameTime.FixedStep, go.transform.position.Z, 4);
    }

    [Theory]
    // 100 along z on a 2 kg body, one step of 0.02 s
    [InlineData(ForceMode.Force, 1f)]
    [InlineData(ForceMode.Acceleration, 2f)]
    [InlineData(ForceMode.Impulse, 50f)]
    [InlineData(ForceMode.VelocityChange, 100f)]
    public void A_push_lands_at_the_next_step_by_its_mode_and_a_kinematic_body_takes_none(ForceMode mode, float dv)
    {
        // Force gives 100 * 0.02 / 2 = 1 and Acceleration leaves out the mass, giving 2. Impulse
        // leaves out the time, giving 100 / 2 = 50, and VelocityChange leaves out both.
        var s = new Scene();
        var (_, rb, _) = Knife(s, Vector3.Zero);
        rb.mass = 2f;
        rb.AddForce(new Vector3(0, 0, 100), mode);
        Steps(s, 1);
        Assert.Equal(dv, rb.velocity.Z, 4);

        rb.isKinematic = true;
        // A push given while kinematic is dropped, not kept for later: the body is dynamic again
        // before the step and still gains no speed.
        rb.AddForce(new Vector3(0, 0, 100), mode);
        rb.isKinematic = false;
        Steps(s, 1);
        Assert.Equal(0f, rb.velocity.Z);
    }

    [Theory]
    [InlineData("knife collider off")]
    [InlineData("knife destroyed")]
    [InlineData("board destroyed")]
    public void A_collider_or_body_gone_mid_flight_takes_no_more_part(string how)
    {
        var s = new Scene();
        var (board, _, probe) = Board(s, new Vector3(0, 0, 5));
        var (knife, rb, col) = Knife(s, Vector3.Zero);
        rb.velocity = new Vector3(0, 0, 40);
        // Two steps bring the tip to 0.45 + 1.6 = 2.05, well short of the board at 4.85, so the
        // change below happens in flight.
        Steps(s, 2);
        // Counted after stepping, so the bodies those steps needed are already included.
        int bodies = s.physics.bodyCount;
        switch (how)
        {
            case "knife collider off": col.enabled = false; break;
            case "knife destroyed": knife.Destroy(); break;
            case "board destroyed": board.Destroy(); break;
        }
        // 20 more steps cover 16 units, which would carry an untouched knife through the board.
        Steps(s, 20);
        Assert.Empty(probe.entered);
        Assert.Equal(bodies, s.physics.bodyCount); // parked, not removed from the world

        if (how != "knife collider off") return;
        col.enabled = true; // back on, it takes part again
        // Only the collider was off, so the body may have flown on; it must be put back in front
        // of the board for a second throw.
        knife.transform.position = Vector3.Zero;
        rb.velocity = new Vector3(0, 0, 40);
        Steps(s, 20);
        Assert.Equal([col], probe.entered);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotationY, 0f, 3f, false)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, 3f, 0f, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 3f, 0f, false)]
    [InlineData(RigidbodyConstraints.None, 0f, 3f, true)]
    public void Rotation_locks_hold_the_locked_axes(RigidbodyConstraints locks, float wx, float wy, bool turns)
    {
        var s = new Scene();
        var (go, rb, _) = Knife(s, Vector3.Zero);
        rb.constraints = locks;
        // One step runs with the locks in place before any spin is given, so they must hold
        // against a velocity set later.
        Steps(s, 1);
        rb.angularVelocity = new Vector3(wx, wy, 0);
        Steps(s, 10);
        // The turn angle is 2 * acos(|w|). Abs is needed because q and -q are the same rotation,
        // and Clamp because rounding can push w just above 1, where acos gives NaN. A free spin of
        // 3 rad/s for 0.2 s turns 0.6 rad, about 34 degrees, far over the limit of 1.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(go.transform.rotation.W), 0f, 1f)) * Deg.FromRad;
        Assert.Equal(turns, angle > 1f);
    }

    [Fact]
    public void First_dynamic_step_gets_gravity_so_the_arc_is_the_usual_one()
    {
        var s = new Scene();
        var (_, rb, _) = Knife(s, Vector3.Zero);
        rb.useGravity = true;
        rb.isKinematic = true;
        Steps(s, 1);
        rb.isKinematic = false;
        Steps(s, 1);
        // The kinematic step adds no speed and the first dynamic step adds a full share: -9.81 *
        // 0.02 = -0.1962. A body that skipped gravity on release would still be at zero.
        Assert.Equal(-9.81f * GameTime.FixedStep, rb.velocity.Y, 4);
    }


    [Fact]
    public void A_scene_without_bodies_holds_no_library_world_and_gravity_set_before_the_first_body_still_applies()
    {
        // The two scenes differ only in order: one sets gravity before it has a body, the other
        // after.
        var before = new Scene();
        before.physics.gravity = new Vector3(0f, -2f, 0f);
        Steps(before, 3);
        Assert.Equal(0, before.physics.bodyCount);
        Assert.Equal(new Vector3(0f, -2f, 0f), before.physics.gravity);
        var (_, early, _) = Knife(before, Vector3.Zero);
        early.useGravity = true;

        var after = new Scene();
        var (_, late, _) = Knife(after, Vector3.Zero);
        late.useGravity = true;
        after.physics.gravity = new Vector3(0f, -2f, 0f);

        Steps(before, 10);
        Steps(after, 10);
        Assert.True(before.physics.bodyCount > 0);
        // Ten steps under -2 give about -0.4. The equality that follows has no tolerance, so the
        // order of setup must not change even the last bit.
        Assert.True(late.velocity.Y < -0.3f);
        Assert.Equal(late.velocity, early.velocity);
    }

    [Fact]
    public void Rotated_colliders_follow_their_object_and_their_body()
    {
        // A long thin bar along x, turned upright: a ball falling beside its old extent must miss it.
        var s = new Scene();
        var bar = s.CreateObject("bar");
        bar.transform.rotation = Euler.ToQuaternion(0, 0, 90);
        var box = bar.AddComponent<BoxCollider>();
        // Unturned, the bar spans x from -3 to 3 and would catch the ball at x = 2. Upright it
        // spans only -0.1 to 0.1, so an entry means the rotation was ignored.
        box.size = new Vector3(6, 0.2f, 0.2f);
        box.isTrigger = true;
        var probe = bar.AddComponent<Probe>();

        var ball = s.CreateObject("ball");
        ball.transform.position = new Vector3(2f, 5f, 0);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().radius = 0.1f;
        Steps(s, 120);
        Assert.Empty(probe.entered);

        // A child collider offset on a body turned 90 degrees about y ends up along -z... or +z: check by overlap.
        var s2 = new Scene();
        var root = s2.CreateObject("root");
        root.transform.rotation = Euler.ToQuaternion(0, 90, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // The tip has no Rigidbody of its own, so its collider must join the parent's body and
        // keep its offset there.
        var tip = s2.CreateObject("tip", root.transform);
        tip.transform.localPosition = new Vector3(0, 0, 2); // world +x after the turn
        var tipCol = tip.AddComponent<SphereCollider>();
        tipCol.radius = 0.2f;
        var target = s2.CreateObject("target");
        // The target is placed with the same quaternion as the root, so the test holds whichever
        // way a positive turn goes. Nothing moves here: the overlap alone must be reported.
        target.transform.position = Vector3.Transform(new Vector3(0, 0, 2), root.transform.rotation);
        var tBox = target.AddComponent<BoxCollider>();
        tBox.size = new Vector3(0.3f, 0.3f, 0.3f);
        tBox.isTrigger = true;
        var tProbe = target.AddComponent<Probe>();
        Steps(s2, 2);
        Assert.Equal([tipCol], tProbe.entered);
    }

    [Fact]
    public void Pooled_bodies_park_and_return_without_new_library_bodies()
    {
        var s = new Scene();
        var (_, _, probe) = Board(s, new Vector3(0, 0, 5));
        var (knife, rb, _) = Knife(s, Vector3.Zero);
        Steps(s, 1);
        int bodies = s.physics.bodyCount;
        // Each round parks the knife, wakes it and throws it again. Position and velocity are set
        // anew because the last throw left it beyond the board. Three throws must give three
        // entries, so parking must also clear the memory of the earlier overlap.
        for (int round = 0; round < 3; round++)
        {
            knife.SetActive(false);
            Steps(s, 5);
            knife.SetActive(true);
            knife.transform.position = Vector3.Zero;
            rb.velocity = new Vector3(0, 0, 40);
            Steps(s, 20);
        }
        Assert.Equal(bodies, s.physics.bodyCount);
        Assert.Equal(3, probe.entered.Count);
    }

    [Fact]
    public void A_collider_moves_onto_a_body_that_wakes_after_it()
    {
        var s = new Scene();
        var (_, _, probe) = Board(s, new Vector3(0, 0, 5));
        var go = s.CreateObject("late");
        var col = go.AddComponent<SphereCollider>();
        col.radius = 0.1f;
        Steps(s, 1); // bound to a stand-in that follows the object
        Assert.Null(col.attachedRigidbody);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.continuous = true;
        rb.velocity = new Vector3(0, 0, 30);
        Steps(s, 1);
        Assert.Same(rb, col.attachedRigidbody);
        Steps(s, 20);
        Assert.Equal([col], probe.entered);
    }

    [Fact]
    public void Inactive_colliders_take_no_part()
    {
        var s = new Scene();
        var (board, _, probe) = Board(s, new Vector3(0, 0, 5));
        board.SetActive(false);
        var (_, rb, _) = Knife(s, Vector3.Zero);
        rb.velocity = new Vector3(0, 0, 40);
        Steps(s, 30);
        Assert.Empty(probe.entered);
        // The knife would have reached the board within the first six steps or so. A speed still
        // above 39 shows that nothing stopped it, with a little room for damping.
        Assert.True(rb.velocity.Z > 39f);
    }

    [Fact]
    public void Same_scripted_run_gives_bit_identical_poses()
    {
        static ulong Run()
        {
            var s = new Scene(seed: 7);
            Board(s, new Vector3(0, 0, 8), trigger: false);
            // The hash takes in the raw bits of seven floats per step, so a difference in the last
            // bit counts, even one that later fades from the pose. Order matters, and the
            // multiplication wraps on overflow.
            ulong h = 1469598103934665603UL;
            var (_, rb, _) = Knife(s, Vector3.Zero);
            rb.useGravity = true;
            rb.velocity = new Vector3(0.3f, 4f, 25f);
            rb.angularVelocity = new Vector3(3f, 0.5f, 0);
            // 120 steps are 2.4 s, long enough to reach the solid board at z = 8, so the contact
            // must repeat exactly as well as the free flight.
            for (int i = 0; i < 120; i++)
            {
                s.Step(GameTime.FixedStep);
                var p = rb.transform.position;
                var q = rb.transform.rotation;
                foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                    h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
            return h;
        }
        Assert.Equal(Run(), Run());
    }
}
