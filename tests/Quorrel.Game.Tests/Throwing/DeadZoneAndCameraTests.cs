/*
 * Checks what surrounds a throw: the dead zone that ends a fall, and the camera that follows a
 * target. The dead zone tests run the whole game scene from ThrowFixture, stepping its host until
 * timeTried or life changes and then reading the flags left behind. The camera tests need no game,
 * so Rig builds a bare scene with one camera and one target, and the smoothing test drives that
 * scene with its own HeadlessHost.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Throwing;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Tests.Throwing;

[Collection("Game")]
public class DeadZoneAndCameraTests
{
    [Fact]
    public void Dead_zone_ignores_non_knives_and_is_armed_again_before_the_next_knife()
    {
        using var f = new ThrowFixture();
        var zone = f.scene.GetService<DeadZone>()!;
        var rock = f.scene.CreateObject("rock");
        rock.transform.position = new Vector3(0, 0, 5);
        rock.AddComponent<Rigidbody>();
        rock.AddComponent<SphereCollider>().radius = 0.3f;
        f.host.Step(90);
        Assert.False(zone.onHit);
        Assert.Equal(0, f.gm.timeTried);

        var k = f.knife;
        bool armedAtSpawn = false;
        int round = f.gm.roundCount;
        // The handler samples onHit during the spawn itself. Reading it only after the wait could
        // not tell whether the zone was armed before or after the new knife appeared.
        f.gm.onSpawnKnife += () => armedAtSpawn = !zone.onHit;
        f.Flick(ThrowFixture.ShortStroke);
        Assert.True(f.host.StepUntil(() => f.gm.timeTried == 1, 300));
        Assert.True(armedAtSpawn);
        Assert.False(zone.onHit);
        Assert.Equal(round + 1, f.gm.roundCount);
        // The same instance comes back after the miss, so code holding a reference to the knife
        // still holds the current one.
        Assert.Same(k, f.gm.KnifeThrowBehavior);
        Assert.Equal((false, true, false), (k.isTriggerDeadZone, k.canControl, k.canRotate));
    }

    [Fact]
    public void A_losing_miss_takes_the_knife_away_and_later_reports_are_ignored()
    {
        using var f = new ThrowFixture();
        f.gm.score = 3; // no longer a free miss
        f.Flick(ThrowFixture.ShortStroke);
        Assert.True(f.host.StepUntil(() => f.gm.life == 0, 300));
        Assert.Null(f.gm.KnifeThrowBehavior);
        Assert.Equal(1, f.gm.timeTried);
        Assert.False(f.scene.GetService<DeadZone>()!.onHit);
    }

    private static (Scene scene, CameraFollow follow, GameObject target) Rig(Vector3 camAt, Vector3 targetAt)
    {
        var scene = new Scene();
        var cam = scene.CreateObject("cam");
        cam.transform.position = camAt;
        var follow = cam.AddComponent<CameraFollow>();
        follow.camTransform = cam;
        var target = scene.CreateObject("target");
        target.transform.position = targetAt;
        return (scene, follow, target);
    }

    [Fact]
    public void Camera_follow_takes_its_offset_from_the_layout_or_keeps_a_given_one_and_does_not_snap_twice()
    {
        var (scene, follow, target) = Rig(new Vector3(0, 3, -6), new Vector3(1, 1, 1));
        Assert.False(follow.canFollow);
        follow.Target = target;
        Assert.True(follow.canFollow);
        // The offset is camera minus target: (0, 3, -6) - (1, 1, 1) = (-1, 2, -7). The camera
        // therefore stays where it was.
        Assert.Equal(new Vector3(-1, 2, -7), follow.Offset);
        Assert.Equal(new Vector3(0, 3, -6), follow.transform.position);

        // Moved by hand so that a second snap would show: it would put the camera back at (0, 3,
        // -6).
        follow.transform.position = new Vector3(5, 5, 5);
        follow.Target = target; // the same target: no snap
        Assert.Equal(new Vector3(5, 5, 5), follow.transform.position);

        var (_, follow2, target2) = Rig(new Vector3(0, 3, -6), new Vector3(1, 1, 1));
        follow2.Offset = new Vector3(0, 1, -2);
        follow2.Target = target2;
        Assert.Equal(new Vector3(0, 1, -2), follow2.Offset);
        // With a given offset the camera moves instead: (1, 1, 1) + (0, 1, -2) = (1, 2, -1).
        Assert.Equal(new Vector3(1, 2, -1), follow2.transform.position);
        scene.DestroyAll();
    }

    [Fact]
    public void Camera_follow_smooths_toward_the_moved_target_without_overshoot()
    {
        var (scene, follow, target) = Rig(new Vector3(0, 3, -6), Vector3.Zero);
        follow.Target = target;
        target.transform.position = new Vector3(0, 0, 10);
        var host = new HeadlessHost(scene);
        // The offset is (0, 3, -6), so a target at z = 10 puts the goal at z = 4. The camera
        // starts at -6 and may only move forward, up to that goal.
        float last = -6f;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float z = follow.transform.position.Z;
            Assert.True(z >= last - 1e-5f && z <= 4f + 1e-4f, $"frame {i}: z = {z}");
            last = z;
        }
        Assert.True(MathF.Abs(follow.transform.position.Z - 4f) < 0.1f, $"after 1 s the camera should be near its goal: {follow.transform.position}");
        host.Step(12);
        Assert.True(MathF.Abs(follow.transform.position.Z - 4f) < 0.05f);
        scene.DestroyAll();
    }
}
