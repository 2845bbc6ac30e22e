/*
 * Pins down the engine's space conventions: which way positive angles turn, the order of Euler
 * axes, how parent and child poses combine, and how the camera maps world to screen. The expected
 * values are worked out by hand or obtained by a round trip, and compared through Near, because
 * float results are seldom exact. Tests that need objects create their own Scene. Camera tests
 * also set the screen size first, since the projection depends on it.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Core;

/// <summary>Axes, Euler order, transforms and the camera's projections.</summary>
public class SpaceTests
{
    /// <summary>
    /// Compares by the length of the difference, so the tolerance covers the whole vector and not
    /// each component apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    // A positive z turns +x toward +y; a positive x turns +y toward +z; a positive y turns +z toward +x.
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, 1, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    // z first, then x: (0,0,90) sends +x to +y, then (90,0,0) sends +y to +z.
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]
    // z, x, then y: +x -> +y (z) -> +z (x) -> +x (y).
    [InlineData(90, 90, 90, 1, 0, 0, 1, 0, 0)]
    public void Euler_angles_apply_z_then_x_then_y(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var q = Euler.ToQuaternion(ex, ey, ez);
        Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, -100)]
    [InlineData(80, 0, 0)]
    [InlineData(0, 359, 1)]
    public void Euler_angles_read_back_to_the_same_rotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // The rotations are compared and not the angles, as several angle triples can describe one
        // rotation. The absolute value is needed because q and -q are the same rotation; 0.99999
        // allows a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("p");
        parent.transform.position = new Vector3(3, 1, 2);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("c");
        child.transform.position = new Vector3(1, 2, 3);
        child.transform.eulerAngles = new Vector3(10, 20, 30);
        var worldRot = child.transform.rotation;

        child.transform.SetParent(parent.transform);
        Near(new Vector3(1, 2, 3), child.transform.position);
        Assert.True(MathF.Abs(Quaternion.Dot(worldRot, child.transform.rotation)) > 0.99999f);
        // The parent's scale is 2, so the child's local scale must have become 0.5 for the world
        // scale to stay at one.
        Near(Vector3.One, child.transform.lossyScale);

        parent.transform.position += new Vector3(0, 5, 0);
        Near(new Vector3(1, 7, 3), child.transform.position);

        // Here the local values are kept and the world pose gives way. The child's local position
        // under the parent was (-0.5, 0.5, -1), so that becomes its world position.
        child.transform.SetParent(null, worldPositionStays: false);
        Near(child.transform.localPosition, child.transform.position);
        child.transform.SetParent(parent.transform);
        // The child already hangs under the parent, so the reverse link would close a loop and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(child.transform));
    }

    [Fact]
    public void Up_and_rotate_around_turn_the_object()
    {
        var scene = new Scene();
        var t = scene.CreateObject("k").transform;
        t.up = new Vector3(0, 0, 5);
        Near(Vector3.UnitZ, t.up);
        // Clears the turn left by setting up, so that the right axis checked below comes from
        // RotateAround alone.
        t.rotation = Quaternion.Identity;
        t.position = new Vector3(1, 0, 0);
        // Both the place and the orientation turn: (1,0,0) moves to (0,1,0), and the object's own
        // right axis swings from +x to +y.
        t.RotateAround(Vector3.Zero, Vector3.UnitZ, 90);
        Near(new Vector3(0, 1, 0), t.position);
        Near(new Vector3(0, 1, 0), t.right);
    }

    [Fact]
    public void A_child_of_a_parent_scaled_to_nothing_keeps_its_place_when_moved_or_turned_in_the_world()
    {
        var scene = new Scene();
        var root = scene.CreateObject("root").transform;
        var pivot = scene.CreateObject("pivot", root).transform;
        root.position = new Vector3(2, 1, 13);
        pivot.localPosition = new Vector3(0, 0.5f, 0);
        root.localScale = Vector3.Zero;
        // A spinning board turns its pivot about the pivot's own place, also on the frame it is put out at scale 0.
        pivot.RotateAround(pivot.position, Vector3.UnitX, 6f);
        // With the root at scale 0 no local position could reach (9,9,9), as each one lands on the
        // root. The local position must therefore stay as it was, not turn into infinity or NaN.
        pivot.position = new Vector3(9, 9, 9);
        Near(new Vector3(0, 0.5f, 0), pivot.localPosition);
        root.localScale = new Vector3(0.3f);
        // The kept offset shows again once the root has a size: y = 1 + 0.5 * 0.3 = 1.15.
        Near(new Vector3(2, 1.15f, 13), pivot.position);
    }

    [Fact]
    public void Vectors_count_as_equal_within_a_hundred_thousandth()
    {
        Assert.True(Vec.Approximately(new Vector3(1, 2, 3), new Vector3(1, 2, 3.000009f)));
        Assert.False(Vec.Approximately(new Vector3(1, 2, 3), new Vector3(1, 2, 3.00002f)));
        Assert.True(Vec.IsZero(new Vector3(0.000005f, 0, 0)));
        Assert.False(Vec.IsZero(new Vector3(0.00002f, 0, 0)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Camera_projects_to_screen_and_back(bool ortho)
    {
        var scene = new Scene();
        scene.screen.Resize(540, 960);
        var go = scene.CreateObject("cam");
        go.transform.position = new Vector3(0, 3, -6);
        go.transform.eulerAngles = new Vector3(8, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.orthographicSize = 6;

        // The point straight ahead lands in the middle of the screen.
        var ahead = go.transform.position + go.transform.forward * 10;
        // The z of a screen point is the distance along the camera's forward axis, here 10, and
        // not a normalised depth.
        Near(new Vector3(270, 480, 10), cam.WorldToScreenPoint(ahead), 1e-3f);
        // Right of centre and above the horizon on screen, origin bottom-left.
        var p = cam.WorldToScreenPoint(ahead + go.transform.right * 2 + go.transform.up * 1);
        Assert.True(p.X > 270 && p.Y > 480);

        // Covers both opposite corners and a point between them at different depths, since x, y
        // and depth must all survive the way back.
        foreach (var s in new[] { new Vector3(0, 0, 0.3f), new Vector3(540, 960, 5), new Vector3(100, 700, 13) })
            Near(s, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(s)), 1e-2f);
    }

    [Fact]
    public void Perspective_extent_follows_field_of_view_and_aspect()
    {
        var scene = new Scene();
        scene.screen.Resize(500, 1000);
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 90;
        // At distance 1 a 90 degree view spans y in [-1, 1] and x in [-0.5, 0.5].
        Near(new Vector3(0.5f, 1, 1), cam.ScreenToWorldPoint(new Vector3(500, 1000, 1)));
        // A set aspect replaces the 0.5 that came from the 500 by 1000 screen. The height still
        // spans -1 to 1, and the left edge moves from -0.5 to -1.
        cam.aspect = 1f;
        Near(new Vector3(-1, -1, 1), cam.ScreenToWorldPoint(new Vector3(0, 0, 1)));
    }
}
