/*
 * Follows a finger on the screen through to the knife: which strokes throw, which are dropped, and
 * what the knife shows while the finger is down. Strokes are fed to the fixture's host as press,
 * move and release in pixels, and the game reads them when the host steps, so each phase usually
 * gets its own frame. Flick wraps that sequence, taking its height as a share of the screen and
 * its drift in pixels. Results are read from the knife's flags, direction and rotation.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Tests.Throwing;

[Collection("Game")]
public class SwipeTests
{
    [Fact]
    public void Flicks_from_a_sixth_to_near_half_the_screen_stick_in_the_target_and_are_counted()
    {
        foreach (float share in new[] { 0.16f, 0.28f, 0.47f })
        {
            using var f = new ThrowFixture();
            var knife = f.knife;
            f.Flick(share);
            Assert.True(knife.canRotate, $"a {share} flick should throw");
            Assert.True(f.host.StepUntil(() => knife.isStatic, 120), $"a {share} flick should stick");
            Assert.Equal(1, f.gm.countTotalKnifeThrow);
            Assert.Equal(1, f.prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW)));
            // A stuck knife becomes a child of the board's pivot, which is how it moves along with
            // the board.
            Assert.Same(f.gm.Obstacle!.pivot, knife.transform.parent);
        }
    }

    [Fact]
    public void Too_short_and_far_sideways_flicks_miss_into_the_dead_zone()
    {
        foreach (var (share, dx) in new[] { (ThrowFixture.ShortStroke, 0f), (0.28f, 200f), (0.28f, -200f) })
        {
            using var f = new ThrowFixture();
            var knife = f.knife;
            f.Flick(share, dx);
            Assert.True(knife.canRotate);
            // Read before the wait, because the miss readies this same knife again.
            float x0 = knife.directionKnife.X;
            Assert.Equal(MathF.Sign(dx), MathF.Sign(x0)); // sideways swipes aim sideways
            // A free miss at score 0: the same pooled knife comes back ready, one more try counted.
            Assert.True(f.host.StepUntil(() => f.gm.timeTried == 1, 300), $"{share}/{dx} should fall into the dead zone");
            Assert.False(knife.isStatic);
            Assert.True(knife.canControl);
        }
    }

    [Fact]
    public void A_flick_quicker_than_a_frame_is_thrown_as_the_same_flick_over_several_frames()
    {
        using var slow = new ThrowFixture();
        slow.Flick(0.28f, 40f);
        Assert.True(slow.knife.canRotate);
        var aimed = slow.knife.directionKnife;

        // On a slow frame rate the press, the drag and perhaps the release all come between two frames.
        foreach (bool releasedInTheSameFrame in new[] { true, false })
        {
            using var f = new ThrowFixture();
            var from = f.center;
            var to = from + new Vector2(40f, 0.28f * f.scene.screen.height);
            f.host.Press(from);
            // The moves stop at five sixths of the way, so the end point is known only from the
            // release.
            for (int i = 1; i <= 5; i++) f.host.MoveTo(Vector2.Lerp(from, to, i / 6f));
            if (releasedInTheSameFrame) f.host.Release(to);
            f.host.Step();
            if (!releasedInTheSameFrame) f.host.Release(to);
            f.host.Step(2);
            Assert.True(f.knife.canRotate, $"released in the same frame: {releasedInTheSameFrame}");
            // Exact equality: the aim depends on where the stroke starts and ends, not on how many
            // frames it took.
            Assert.Equal(aimed, f.knife.directionKnife);
            Assert.True(f.host.StepUntil(() => f.knife.isStatic, 120));
        }
    }

    [Fact]
    public void Popups_block_touches_and_drop_a_swipe_in_progress_keeping_the_last_preview()
    {
        using var f = new ThrowFixture();
        var popups = new Popups { openCount = 1 };
        // Replaces the scene's popup service, so the test can open and close a popup between
        // frames through openCount.
        f.scene.SetService<IOpenPopups>(popups);
        var knife = f.knife;
        f.Flick(0.28f);
        Assert.False(knife.canRotate);

        popups.openCount = 0;
        var from = f.center;
        f.host.Press(from);
        f.host.Step();
        f.host.MoveTo(from + new Vector2(0, 120));
        f.host.Step();
        var previewed = knife.transform.rotation;
        Assert.NotEqual(Quaternion.Identity, previewed);
        popups.openCount = 1;
        // A different point from the last one, so a preview that still followed the finger would
        // turn the knife.
        f.host.MoveTo(from + new Vector2(40, 200));
        f.host.Step();
        Assert.Equal(previewed, knife.transform.rotation);
        // The popup is gone before the finger lifts, so nothing blocks the release itself. It
        // throws nothing because the swipe was already dropped and its start reset to zero, the
        // value that means no start.
        popups.openCount = 0;
        f.host.Release(from + new Vector2(0, 260));
        f.host.Step();
        Assert.False(knife.canRotate);
        Assert.Equal(Vector3.Zero, knife.KnifeThrowSwipe!._startPos);
    }

    [Fact]
    public void Preview_follows_an_upward_drag_only_beyond_ten_pixels()
    {
        using var f = new ThrowFixture();
        var knife = f.knife;
        var rest = knife.transform.rotation;
        var from = f.center;
        f.host.Press(from);
        f.host.Step();
        // The distance is sqrt(3 x 3 + 9 x 9), about 9.5 pixels.
        f.host.MoveTo(from + new Vector2(3, 9));   // under 10 pixels
        f.host.Step();
        Assert.Equal(rest, knife.transform.rotation);
        // Far beyond ten pixels, so only the downward direction keeps the knife at rest here.
        f.host.MoveTo(from + new Vector2(0, -80)); // below the start
        f.host.Step();
        Assert.Equal(rest, knife.transform.rotation);
        f.host.Release(from + new Vector2(0, -80));
        f.host.Step();
        Assert.False(knife.canRotate); // a downward swipe is rejected by the throw

        f.host.Press(from);
        f.host.Step();
        f.host.MoveTo(from + new Vector2(-60, 200)); // up and to the left: positive yaw
        f.host.Step();
        var e = knife.transform.eulerAngles;
        // The swipe camera shows 2 x its size in height; sideways it counts a pixel at its sideways scale.
        float sideways = 0.3f * ThrowingLayout.SwipeCameraSidewaysScale;
        // The drag goes 60 px across for 200 px up, hence the 0.3. The rise is converted to world
        // units and lengthened by Pythagoras for the scaled sideways part.
        float swipe = 200f / f.scene.screen.height * 2f * ThrowingLayout.SwipeCameraOrthographicSize * MathF.Sqrt(1f + sideways * sideways);
        // The preview uses the same pitch rule as the throw: 75 less half the swipe length, held
        // between 55 and 75.
        Assert.Equal(Math.Clamp(75f - swipe * 0.5f, 55f, 75f), e.X, 2);
        Assert.InRange(e.Z, 1f, 89f);
    }

    [Fact]
    public void Touches_in_flight_after_sticking_and_from_the_corner_are_ignored()
    {
        using var f = new ThrowFixture();
        var knife = f.knife;
        var corner = Vector2.Zero;
        f.host.Swipe(corner, corner + new Vector2(0, 300));
        Assert.False(knife.canRotate); // a start at pixel (0, 0) is no start

        f.Flick(0.28f);
        var aim = knife.directionKnife;
        // Another length and drift than the first flick, so taking it in mid-flight would change
        // the aim and the count.
        f.Flick(0.4f, 50f);
        Assert.Equal(aim, knife.directionKnife);
        Assert.Equal(1, f.gm.countTotalKnifeThrow);
        Assert.True(f.host.StepUntil(() => knife.isStatic, 120));
        // The board shakes on the hit and carries the knife; the knife itself stays where it stuck.
        var stuckAt = knife.transform.localPosition;
        // Flicked again while stuck. The local position is compared because the shaking board
        // moves the knife's world position.
        f.Flick(0.28f);
        Assert.Equal(stuckAt, knife.transform.localPosition);
        Assert.Equal(1, f.gm.countTotalKnifeThrow);
    }
}
