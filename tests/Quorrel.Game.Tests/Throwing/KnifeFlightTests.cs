/*
 * Drives the knife through its states (ready, in flight, stuck, fallen) and checks the numbers
 * behind a throw: pitch, yaw, spin budget and push. Many tests call Throw directly with world
 * points built from S and Up, which leaves out the touch input; those that need a real flight use
 * the fixture's Flick. Throw sets the aim and flags at once, but velocity and spin appear only as
 * the host steps physics, so the order is throw, step, then read. Init readies the same knife
 * again between throws.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;
using Quorrel.Game.Throwing;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Tests.Throwing;

[Collection("Game")]
public class KnifeFlightTests
{
    // World points as the swipe camera gives them: z is its near plane in front of it.
    private static readonly Vector3 S = new(0f, -20f, -499.7f);

    /// <summary>
    /// End point of a stroke that starts at S, length upward and dx sideways: Up(30, 10) is (10,
    /// 10, -499.7).
    /// </summary>
    private static Vector3 Up(float length, float dx = 0f) => S + new Vector3(dx, length, 0f);

    /// <summary>
    /// Packs the state flags in a fixed order, dead zone, stuck, controllable, turning, so that one
    /// assert compares the whole state.
    /// </summary>
    private static (bool dz, bool st, bool control, bool rotate) Flags(KnifeThrowBehavior k) => (k.isTriggerDeadZone, k.isStatic, k.canControl, k.canRotate);

    [Fact]
    public void Flags_follow_ready_flight_stuck_and_fallen_and_Static_twice_is_once()
    {
        using var f = new ThrowFixture();
        var k = f.knife;
        Assert.Equal((false, false, true, false), Flags(k));
        k.Throw(S, Up(30));
        Assert.Equal((false, false, true, true), Flags(k));
        Assert.False(k.knifeRigid!.isKinematic);
        k.Static();
        // The state after the first call is kept as a tuple, so the second call is shown to change
        // neither the flags nor the body.
        var once = (Flags(k), k.knifeRigid.isKinematic, k.knifeRigid.constraints, k.knifeRigid.velocity);
        k.Static();
        Assert.Equal(once, (Flags(k), k.knifeRigid.isKinematic, k.knifeRigid.constraints, k.knifeRigid.velocity));
        Assert.Equal((false, true, false, false), Flags(k));
        Assert.Equal(RigidbodyConstraints.FreezeRotation, k.knifeRigid.constraints);
        // Falling does not clear isStatic; both flags stay set until Init clears them and makes
        // the body kinematic again.
        k.TriggerDeadZone();
        Assert.Equal((true, true, false, false), Flags(k));
        k.Init();
        Assert.Equal((false, false, true, false), Flags(k));
        Assert.True(k.knifeRigid.isKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeRotationY, k.knifeRigid.constraints);
    }

    [Fact]
    public void The_blade_trail_draws_in_flight_and_a_readied_knife_starts_without_one()
    {
        using var f = new ThrowFixture();
        var k = f.knife;
        var trail = k.bladeTrail!;
        Assert.False(trail.emitting);
        f.Flick(0.28f);
        f.host.Step(3);
        Assert.True(trail.emitting);
        Assert.True(trail.sampleCount > 0);
        k.Init();
        Assert.Equal((false, 0), (trail.emitting, trail.sampleCount));
    }

    [Fact]
    public void Short_zero_and_repeated_throws_are_ignored()
    {
        using var f = new ThrowFixture();
        var k = f.knife;
        // Just under the shortest accepted stroke: a length of 10 does throw in the pitch cases
        // below.
        k.Throw(S, Up(9.99f));
        // Long enough and upward, but it starts at the zero vector, which counts as no start.
        k.Throw(Vector3.Zero, new Vector3(0, 30, 0));
        k.Throw(Up(30), S); // downward
        Assert.False(k.canRotate);
        Assert.Equal(0, f.gm.countTotalKnifeThrow);

        k.Throw(S, Up(30));
        float remain = k._angleRemain;
        var dir = k.directionKnife;
        // This stroke differs in length and drift, so if it were accepted both the spin budget and
        // the direction would change.
        k.Throw(S, Up(50, 10));
        Assert.Equal(remain, k._angleRemain);
        Assert.Equal(dir, k.directionKnife);
        Assert.Equal(1, f.gm.countTotalKnifeThrow);
    }

    /// <summary>
    /// Pitch is 75 - length x 0.5, held between 55 and 75, and the budget is 360 + (60 - pitch). A
    /// length of 10 gives 70 and 350; a length of 50 would give 50, is held at 55, and so gets 365.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f, 360f)]   // pitch 60 leaves the budget as it is
    [InlineData(10f, 70f, 350f)]   // a flatter knife spins less
    [InlineData(50f, 55f, 365f)]   // clamped to the smallest pitch: spins more
    [InlineData(2000f, 55f, 365f)]
    public void Pitch_comes_from_the_swipe_length_and_moves_the_spin_budget(float length, float pitch, float budget)
    {
        using var f = new ThrowFixture();
        var k = f.knife;
        k.Throw(S, Up(length));
        Assert.Equal(pitch, k.transform.eulerAngles.X, 3);
        Assert.Equal(budget, k._angleRemain, 3);
    }

    [Theory]
    [InlineData(10f, -1)]
    [InlineData(-10f, 1)]
    [InlineData(0f, 0)]
    public void Yaw_sign_follows_the_swipe_direction(float dx, int sign)
    {
        using var f = new ThrowFixture();
        var k = f.knife;
        k.Throw(S, Up(30, dx));
        // Euler angles may come back as 350 rather than -10; DeltaAngle gives the signed turn from
        // zero, so its sign can be compared.
        float yaw = Euler.DeltaAngle(0f, k.transform.eulerAngles.Z);
        // Rounding first keeps float noise around zero from counting as a turn in the straight
        // case.
        Assert.Equal(sign, Math.Sign(MathF.Round(yaw, 3)));
        // The yaw is the angle of the stroke from straight up: 10 across and 30 up give about 18.4
        // degrees.
        if (sign != 0) Assert.Equal(MathF.Atan2(MathF.Abs(dx), 30f) * Deg.FromRad, MathF.Abs(yaw), 2);
        // Aiming left tips the knife's point left, and the push with it.
        Assert.Equal(-sign, Math.Sign(MathF.Round(k.directionKnife.X, 4)));
    }

    [Fact]
    public void Push_rounds_half_to_even_lands_at_the_next_step_and_is_clamped_keeping_direction()
    {
        using var f = new ThrowFixture();
        var k = f.knife;
        // The physics step that applies the push also adds one step of gravity, so each velocity
        // check has to account for it.
        Vector3 g = f.scene.physics.gravity * GameTime.FixedStep;
        // 10.015625 x 4 x 8 = 320.5 exactly: the push factor is 320, not 321.
        k.Throw(S, Up(10.015625f));
        // Throw only queues the push. The body still has no velocity until the next physics step.
        Assert.Equal(Vector3.Zero, k.knifeRigid!.velocity);
        f.host.Step();
        Vector3 expected = k.directionKnife * 320f * GameTime.FixedStep + g;
        Assert.True(Vector3.Distance(expected, k.knifeRigid.velocity) < 1e-3f, $"{expected} vs {k.knifeRigid.velocity}");

        using var f2 = new ThrowFixture();
        var k2 = f2.knife;
        // 400 x 4 x 8 is 12800, far above the cap of 1300. The cap must shorten the push without
        // turning it, hence the separate checks of length and direction.
        k2.Throw(S, Up(400f, 30f));
        f2.host.Step();
        Vector3 push = k2.knifeRigid!.velocity - g;
        Assert.Equal(1300f * GameTime.FixedStep, push.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(push), Vector3.Normalize(k2.directionKnife)) > 0.99999f);
    }

    [Fact]
    public void A_loaded_knife_table_sets_pitch_and_push()
    {
        using var f = new ThrowFixture();
        var assets = new MemoryResources();
        // Only the tables named here get data; the others are skipped and stay absent from the
        // in-memory resources.
        foreach (var info in ConfigTables.all)
        {
            string? csv = info.name switch
            {
                "ConfigShop" => "h\n1,-1,1,Knife_Classic,1",
                "ConfigShopIcon" => "h\n0,1",
                // Unlike the shipped row: half the power, a wider pitch range that a swipe sweeps faster, a low cap.
                "ConfigKnife" => "id,throwPower,maxKnifeAngle,minKnifeAngle,multiplyOfDistanswipeForAngle,multiplyOfDistanswipeForPower,maxPowerReach\n0,2,80,40,1,8,300",
                _ => null,
            };
            if (csv is null) continue;
            // Each table turns its own CSV into the stored form and is added under its own asset
            // path, so the config manager loads it by the normal route.
            var table = info.create();
            table.CreateBinaryFile(csv);
            assets.Add(info.assetPath, table.GetJsonData());
        }
        // The resources must be swapped before Init, which loads the tables from them.
        f.scene.resources = assets;
        f.scene.GetService<ConfigManager>()!.Init();
        // The shipped tables are in already (the loading screen waited for them): wait for this row to replace them.
        Assert.True(f.host.StepUntil(() => f.scene.GetService<ConfigManager>()!.configKnife?.RecordById(0)?.throwPower == 2f, 10));

        var k = f.knife;
        k.Init();
        k.Throw(S, Up(25));
        // This row gives 80 - 25 x 1 = 55, well inside its 40 to 80 range, so the slope is tested
        // and not the clamp.
        Assert.Equal(80f - 25f, k.transform.eulerAngles.X, 3);  // the shipped row gives 62.5
        // Up to the first physics step after the throw (a 1/60 s frame holds at most one).
        long steps = f.scene.time.fixedStepCount;
        // A frame is shorter than a physics step and may contain none, so the test waits for the
        // step counter to move instead of stepping once.
        f.host.StepUntil(() => f.scene.time.fixedStepCount > steps, 3);
        Vector3 push = k.knifeRigid!.velocity - f.scene.physics.gravity * GameTime.FixedStep;
        Assert.Equal(300f * GameTime.FixedStep, push.Length(), 2); // 25 x 2 x 8 = 400, held to the row's cap
    }

    [Fact]
    public void Without_a_board_the_knife_flies_but_does_not_spin_backwards()
    {
        using var f = new ThrowFixture();
        f.gm.Obstacle = null;
        var k = f.knife;
        k.Throw(S, Up(30));
        Assert.True(k.canRotate);
        Assert.Equal(0f, k.timeForHit); // (0 - 4) / push would be negative: the spin would run the wrong way
        f.host.Step(10);
        Assert.Equal(0f, k.angleSPend);
    }

    [Fact]
    public void Tutorial_begin_is_logged_once_on_the_first_throw_of_a_store_without_the_key()
    {
        using var f = new ThrowFixture(tutorialDone: false);
        // The first spawn set "Tutorial"; a store from before that key existed has none.
        f.prefs.DeleteKey(Keys.Of(LocalData.Tutorial));
        var analytics = new RecordingAnalytics();
        var sounds = new ThrowSounds();
        f.scene.SetService<IAnalytics>(analytics);
        f.scene.SetService<IThrowSound>(sounds);
        int saves = f.prefs.saveCount;
        f.knife.Throw(S, Up(30));
        Assert.Equal([AnalyticsEvents.TutorialBegin], analytics.events);
        // The default of -1 tells a stored 0 from a missing key: the throw must have written the
        // key.
        Assert.Equal(0, f.prefs.GetInt(Keys.Of(LocalData.Tutorial), -1));
        Assert.True(f.prefs.saveCount > saves);
        Assert.Equal(1, sounds.played);

        // The key exists from here on, so a second first-looking throw on the same store logs
        // nothing more.
        f.knife.Init();
        f.knife.Throw(S, Up(30));
        Assert.Single(analytics.events);
    }

    [Fact]
    public void Spin_spends_the_budget_then_points_the_knife_along_its_path()
    {
        using var f = new ThrowFixture();
        var k = f.knife;
        f.Flick(0.28f);
        float budget = k._angleRemain;
        Assert.True(k.timeForHit > 0f);
        // The largest turn in one physics step: the budget is spread over 60% of the time to the
        // board, so the spin ends well before the hit. Three frames hold at most three such steps.
        float step = budget * 0.02f / (k.timeForHit * 0.6f);
        f.host.Step(3);
        Assert.True(k.angleSPend > 0f && k.angleSPend <= 3 * step + 1e-3f);
        Assert.True(f.host.StepUntil(() => k.angleSPend >= 360f, 120));
        f.host.Step(2);
        Assert.Equal(0f, k._angleRemain);
        // A dot product above 0.999 means the blade is within about 2.6 degrees of the direction
        // of travel.
        Assert.True(Vector3.Dot(k.transform.up, Vector3.Normalize(k.knifeRigid!.velocity)) > 0.999f);
        Assert.False(k.bladeTrail!.emitting);
    }

    [Fact]
    public void A_knife_still_turning_near_the_board_straightens_along_its_path_before_it_arrives()
    {
        using var f = new ThrowFixture();
        var k = f.knife;
        // Must be set before Init, which starts the next throw's budget from it.
        k.angleRemain = 60f; // a slow turn: nowhere near done when the knife gets to the board
        k.Init();
        f.Flick(0.28f);
        var board = f.gm.Obstacle!.gameObject.transform;
        float Gap() => Vector3.Distance(k.transform.position, board.position);

        // The knife closes about 0.3 per physics step: it straightens on the first step that starts inside 3.
        float startOfStep = Gap();
        for (int i = 0; i < 120 && k._angleRemain != 0f; i++)
        {
            // Measured before the step, so when the loop ends this is the distance at the start of
            // the very step that cleared the budget. At about 0.3 per step that falls a little
            // under 3.
            startOfStep = Gap();
            f.host.Step();
        }
        Assert.InRange(startOfStep, 2.6f, 3f);
        // Less than a full turn shows that nearness to the board ended the spin, not a spent
        // budget.
        Assert.True(k.angleSPend is > 0f and < 360f, $"turned {k.angleSPend}");
        Assert.True(Vector3.Dot(k.transform.up, Vector3.Normalize(k.knifeRigid!.velocity)) > 0.999f);
        Assert.False(k.bladeTrail!.emitting);
        Assert.True(f.host.StepUntil(() => k.isStatic, 60), "a point-first knife sticks");
    }

    [Fact]
    public void A_target_showing_its_back_is_solid_the_knife_bounces_and_falls()
    {
        using var f = new ThrowFixture();
        var target = f.gm.Obstacle!.gameObject;
        target.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        var k = f.knife;
        f.Flick(0.28f);
        // The wait also ends on a miss, so a knife that falls without bouncing fails at the next
        // assert instead of running out the frames.
        Assert.True(f.host.StepUntil(() => k.knifeRigid!.velocity.Z < 0f || f.gm.timeTried > 0, 120));
        Assert.True(k.knifeRigid!.velocity.Z < 0f, "the knife should bounce back off the back of the target");
        Assert.True(f.host.StepUntil(() => f.gm.timeTried == 1, 300));
        Assert.False(k.isStatic);
    }

    [Fact]
    public void Same_seed_and_swipes_give_bit_identical_knife_poses()
    {
        static ulong Run()
        {
            using var f = new ThrowFixture(seed: 42);
            f.gm.infinityLifeForAdmin = true; // a miss never ends the run, so every flick has a knife
            ulong h = 14695981039346656037UL;
            foreach (var (share, dx) in new[] { (0.28f, 0f), (0.3f, 25f), (0.2f, -40f) })
            {
                // The previous knife may still be stuck or falling after its 90 frames, and a
                // flick made then would be ignored.
                f.host.StepUntil(() => f.knife.canControl && !f.knife.canRotate, 200);
                f.Flick(share, dx);
                for (int i = 0; i < 90; i++)
                {
                    f.host.Step();
                    var p = f.knife.transform.position;
                    var q = f.knife.transform.rotation;
                    // Position and rotation are hashed by their raw bits, by xor and multiply in
                    // the manner of FNV-1a. No tolerance applies: one differing bit in any frame,
                    // or the same values in another order, changes the result.
                    foreach (float x in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                        h = (h ^ BitConverter.SingleToUInt32Bits(x)) * 1099511628211UL;
                }
            }
            return h;
        }
        // Two runs in one process show that the flight is repeatable. The pinned value then
        // catches a change that both runs would share.
        ulong first = Run();
        Assert.Equal(first, Run());
        Assert.Equal(PinnedHash, first);
    }

    // Changes only when the flight itself changes: update it deliberately, with the reason in the commit.
    private const ulong PinnedHash = 11119413102464117502UL;

    [Fact]
    public void A_knife_in_flight_allocates_nothing_per_fixed_step()
    {
        using var f = new ThrowFixture();
        var k = f.knife;
        f.Flick(0.28f);
        // The throw and its first two frames stay outside the measurement, which covers steady
        // flight only.
        f.host.Step(2);
        // The counter belongs to the current thread, so tests running on other threads do not add
        // to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(20);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the knife was still flying at the end; otherwise the count could have covered
        // a knife at rest.
        Assert.True(k.canRotate);
        Assert.Equal(0, bytes);
    }
}
