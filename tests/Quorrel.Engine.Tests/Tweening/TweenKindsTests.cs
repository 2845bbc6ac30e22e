/*
 * Runs tweens on objects in a scene and checks the values they write at chosen frames. A
 * HeadlessHost advances the scene by Step, each step being one sixtieth of a second, so a 0.5 s
 * tween ends on step 30. Tests that assert a value part of the way through set Ease.Linear, which
 * makes it plain proportion; the others look at the end, at limits or at what must not change. The
 * second class covers a completion callback that throws.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Tweening;

public class TweenKindsTests
{
    // Each single-axis move reaches its target on its own axis, world or local, and leaves the other two alone.
    [Theory]
    [InlineData("MoveX", 0)]
    [InlineData("MoveY", 1)]
    [InlineData("MoveLocalX", 0)]
    [InlineData("MoveLocalY", 1)]
    public void A_single_axis_move_moves_its_axis_only(string kind, int axis)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var parent = scene.CreateObject("parent").transform;
        // The offset parent sets world and local apart: the child is at (1, 2, 3) locally and (11,
        // 22, 33) in the world. MoveX to 5 must give (5, 22, 33) in the world, while MoveLocalX
        // must give (5, 2, 3) locally.
        parent.position = new Vector3(10, 20, 30);
        var t = scene.CreateObject("board").transform;
        t.SetParent(parent, false);
        t.localPosition = new Vector3(1, 2, 3);
        bool local = kind.Contains("Local");
        Vector3 start = local ? t.localPosition : t.position;
        Tween tween = kind switch
        {
            "MoveX" => Tween.MoveX(t, 5f, 0.1f),
            "MoveY" => Tween.MoveY(t, 5f, 0.1f),
            "MoveLocalX" => Tween.MoveLocalX(t, 5f, 0.1f),
            _ => Tween.MoveLocalY(t, 5f, 0.1f),
        };
        // The tween lasts six frames, so ten steps also show that it stays at its target after
        // ending.
        host.Step(10);
        Vector3 end = local ? t.localPosition : t.position;
        var expected = start;
        if (axis == 0) expected.X = 5f; else expected.Y = 5f;
        Assert.Equal(expected, end);
    }

    [Fact]
    public void Punch_scale_swings_out_and_returns_exactly_to_its_start()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var t = scene.CreateObject("score").transform;
        // A start other than 1 shows that the punch is added to the existing scale and that the
        // return is to that scale.
        t.localScale = new Vector3(1.3f);
        bool done = false;
        Tween.PunchScale(t, new Vector3(0.5f, 0.5f, 1f), 0.3f, 1, 1).OnComplete(() => done = true);
        float max = 0;
        // 0.3 s is 18 frames. After 17 the callback must not have run, and the next step must both
        // complete the tween and restore the scale exactly.
        for (int i = 0; i < 17; i++) { host.Step(); max = MathF.Max(max, t.localScale.X); }
        Assert.True(max > 1.5f, $"peak {max}");
        Assert.False(done);
        host.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(1.3f), t.localScale);
    }

    [Fact]
    public void A_punch_swings_back_by_its_elasticity_and_each_swing_is_smaller()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var t = scene.CreateObject("score").transform;
        t.localScale = Vector3.One;
        // Ten swings a second for half a second: five keys 0.1 s apart, passed through linearly.
        // Keys: the punch, back by half (elasticity) of three quarters, out by half, back by half of a quarter, home.
        Tween.PunchScale(t, new Vector3(1, 0, 0), 0.5f, vibrato: 10, elasticity: 0.5f).SetEase(Ease.Linear);
        // Worked through from a scale of 1: 1 + 1 = 2, then 1 - 0.5 × 0.75 = 0.625, then 1 + 0.5 =
        // 1.5, then 1 - 0.5 × 0.25 = 0.875, and home to 1.
        float[] keys = [1f, 2f, 0.625f, 1.5f, 0.875f, 1f];
        for (int k = 1; k < keys.Length; k++)
        {
            // The keys are six frames apart, so three steps land midway between two of them, for
            // example at (1 + 2) / 2 = 1.5.
            host.Step(3);
            Assert.Equal((keys[k - 1] + keys[k]) / 2f, t.localScale.X, 4);
            host.Step(3);
            Assert.Equal(keys[k], t.localScale.X, 4);
            Assert.Equal(1f, t.localScale.Y);
        }
    }

    /// <summary>
    /// The reach is the length of the offset at the end of each swing. Ten swings a second for 0.5
    /// s make five: four are listed and the fifth goes home. With fading, swing k reaches 2 × (1 -
    /// k / 4), giving 2, 1.5, 1 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(true, 90f, new[] { 2f, 1.5f, 1f, 0.5f })]
    [InlineData(false, 0f, new[] { 2f, 2f, 2f, 2f })]    // no randomness: each swing straight back
    [InlineData(false, 30f, new[] { 2f, 2f, 2f, 2f })]
    public void A_shake_fades_its_swings_when_asked_and_turns_each_within_its_randomness(bool fadeOut, float randomness, float[] reach)
    {
        var scene = new Scene(4);
        var host = new HeadlessHost(scene);
        var t = scene.CreateObject("pivot").transform;
        var start = new Vector3(1, 2, 3);
        t.localPosition = start;
        Tween.ShakePosition(t, 0.5f, new Vector3(2), vibrato: 10, randomness: randomness, fadeOut: fadeOut).SetEase(Ease.Linear);
        Vector3 last = Vector3.Zero;
        for (int k = 0; k < reach.Length; k++)
        {
            host.Step(6);
            Vector3 offset = t.localPosition - start;
            Assert.Equal(reach[k], offset.Length(), 3);
            // The first swing has no earlier one to be compared with.
            if (k > 0)
            {
                // The angle between this offset and the exact opposite of the last one, in
                // degrees; 0 means straight back. Rounding can push the dot product just past 1,
                // where Acos returns NaN, hence the clamp.
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(offset), -Vector3.Normalize(last)), -1f, 1f)) * Deg.FromRad;
                Assert.True(turn <= randomness + 0.05f, $"swing {k} turned {turn} degrees off straight back");
            }
            last = offset;
        }
        host.Step(6);
        Assert.Equal(start, t.localPosition);
    }

    [Fact]
    public void A_turn_about_the_vertical_stays_about_the_vertical()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var t = scene.CreateObject("board").transform;
        Tween.Rotate(t, new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        host.Step(30);
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45f * Deg.ToRad);
        // A quaternion and its negative describe the same rotation, so the absolute value accepts
        // either sign.
        Assert.True(MathF.Abs(Quaternion.Dot(half, t.rotation)) > 0.99999f, $"{t.eulerAngles}");
    }

    [Fact]
    public void Turning_to_the_rotation_it_already_has_keeps_the_object_still()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var t = scene.CreateObject("board").transform;
        t.eulerAngles = new Vector3(0, 0, 30);
        var before = t.rotation;
        Tween.Rotate(t, new Vector3(0, 0, 30), 0.5f);
        // Ten of the tween's thirty frames, so a detour on the way to the unchanged target would
        // still be visible.
        host.Step(10);
        // There is no Abs here, so the sign of the quaternion must be kept as well.
        Assert.True(Quaternion.Dot(before, t.rotation) > 0.99999f, $"{t.rotation}");
    }

    [Fact]
    public void Position_shake_moves_along_the_strength_axes_only_and_returns_exactly()
    {
        var scene = new Scene(3);
        var host = new HeadlessHost(scene);
        var t = scene.CreateObject("pivot").transform;
        var start = new Vector3(0.25f, 1.5f, 7f);
        t.localPosition = start;
        Tween.ShakePosition(t, 0.2f, new Vector3(0, 2, 0), 50, 90, false, true);
        float maxDy = 0;
        // The shake lasts 12 frames, and 11 of them are checked in motion. X and Z are compared
        // exactly, because a strength of 0 must add nothing at all to them.
        for (int i = 0; i < 11; i++)
        {
            host.Step();
            Assert.Equal(start.X, t.localPosition.X);
            Assert.Equal(start.Z, t.localPosition.Z);
            maxDy = MathF.Max(maxDy, MathF.Abs(t.localPosition.Y - start.Y));
        }
        // The lower limit proves that the object moved; the upper one is the strength on Y.
        Assert.True(maxDy > 0.1f && maxDy <= 2f, $"largest swing {maxDy}");
        host.Step();
        Assert.Equal(start, t.localPosition);
        Assert.Equal(0, scene.tweens.count);
    }

    [Fact]
    public void Snapped_shakes_land_on_whole_units()
    {
        var scene = new Scene(9);
        var host = new HeadlessHost(scene);
        var t = scene.CreateObject("pivot").transform;
        Tween.ShakePosition(t, 1f, new Vector3(20, 20, 0), 10, 90, snapping: true);
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // A value equal to its own rounding is whole. Checking each frame covers the positions
            // between swings as well as their ends.
            Assert.Equal(MathF.Round(t.localPosition.X), t.localPosition.X);
            Assert.Equal(MathF.Round(t.localPosition.Y), t.localPosition.Y);
        }
    }

    [Fact]
    public void Rotation_goes_the_short_way_across_zero()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var t = scene.CreateObject("wheel").transform;
        t.eulerAngles = new Vector3(0, 0, 340);
        // From 340 to 20 the short way is 40 degrees up through 360, so half way is 0. The long
        // way round would be at 180 by then.
        Tween.Rotate(t, new Vector3(0, 0, 20), 1f).SetEase(Ease.Linear);
        host.Step(30);
        float z = t.eulerAngles.Z;
        // Rounding can leave the angle a hair on either side of zero, and just below zero it reads
        // as nearly 360.
        Assert.True(z < 0.01f || z > 359.99f, $"half way at {z}");
        host.Step(30);
        Assert.Equal(20f, t.eulerAngles.Z, 3);
    }

    [Fact]
    public void Fades_change_alpha_only_and_fill_and_group_tweens_reach_their_ends()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var canvas = Ui.CreateCanvas(scene, "ui");
        // Three different colour channels make it visible if the fade touches anything but alpha.
        var img = Ui.CreateImage(canvas.transform, "img", new Vector2(0.5f), Vector2.Zero, new Vector2(10), new Color(0.2f, 0.4f, 0.6f, 1f));
        var label = Ui.CreateLabel(canvas.transform, "label", "hi", new Vector2(0.5f), Vector2.Zero, new Vector2(10));
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        img.fillAmount = 0f;
        Tween.Fade(img, 0.25f, 0.5f);
        Tween.Fade(label, 0f, 0.5f);
        Tween.Fade(group, 0.5f, 0.5f);
        // Only the fill is linear, because only its value is checked half way; the fades are read
        // at their ends.
        Tween.Fill(img, 1f, 0.5f).SetEase(Ease.Linear);
        host.Step(15);
        Assert.Equal(0.5f, img.fillAmount, 3);
        host.Step(15);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), img.color);
        Assert.Equal(0f, label.alpha);
        Assert.Equal(0.5f, group.alpha);
        Assert.Equal(1f, img.fillAmount);
    }

    [Fact]
    public void Anchored_moves_are_killed_with_their_element()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var canvas = Ui.CreateCanvas(scene, "ui");
        var rt = Ui.CreateRect(canvas.transform, "panel", new Vector2(0.5f), Vector2.Zero, new Vector2(100));
        Tween.AnchorPos(rt, new Vector2(640, 0), 0.5f).SetEase(Ease.Linear);
        host.Step(15);
        Assert.Equal(320f, rt.anchoredPosition.X, 2);
        Assert.Equal(1, Tween.Kill(rt));
        // This runs well past the 15 frames that were left. The panel must stay at 320, so a kill
        // stops the move where it is and does not jump to 640.
        host.Step(30);
        Assert.Equal(320f, rt.anchoredPosition.X, 2);
    }
}

[Collection("Log")]
public class TweenCallbackFailureTests
{
    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_carry_on()
    {
        using var log = new LogRecorder();
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var a = scene.CreateObject("a").transform;
        var b = scene.CreateObject("b").transform;
        // Both tweens last six frames and end on the same step, so an exception escaping from this
        // callback could cost the other its completion.
        Tween.MoveLocalX(a, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        bool bDone = false;
        Tween.MoveLocalX(b, 1f, 0.1f).OnComplete(() => bDone = true);
        host.Step(10);
        Assert.True(bDone);
        Assert.Contains(log.Of(LogLevel.Error), m => m.Contains("boom"));
        // The tween whose callback threw must be removed as well, not kept for another try.
        Assert.Equal(0, scene.tweens.count);
    }
}
