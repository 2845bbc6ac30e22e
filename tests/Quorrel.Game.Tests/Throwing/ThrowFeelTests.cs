/*
 * Checks the feel of a throw by its outcomes: how often flicks stick, where they land and how a
 * stuck knife looks. FlickTrials owns the scene and host and plays whole throws from a seed; each
 * test disposes it in a finally block, so a failed assert still releases the scene. Most tests
 * load the shipped tables, so retuning those can fail them. Flicks are given in view heights, not
 * pixels, which lets one flick be replayed at several window sizes.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Effects;
using Quorrel.Game.Scenes;
using Quorrel.Game.Throwing;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Tests.Throwing;

/// <summary>How the throw feels with the shipped tuning: forgiving flicks, readable hits, misses that miss.</summary>
[Collection("Game")]
public class ThrowFeelTests
{
    /// <summary>
    /// Reads the tables from the Resources folder beside the test binaries, so that folder has to
    /// be present in the build output.
    /// </summary>
    private static IResourceLoader ShippedTables() => new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));

    [Fact]
    public void Flicks_a_new_player_makes_stick_and_plainly_off_ones_miss()
    {
        var t = new FlickTrials(seed: 11, resources: ShippedTables());
        try
        {
            var natural = t.Run(60, natural: true);
            var off = t.Run(60, natural: false);
            // At least 51 of the 60 natural flicks must stick, and at most 12 of the plainly wrong
            // ones.
            Assert.True(natural.hitRate >= 0.85, $"natural flicks stuck {natural.hits}/60");
            Assert.True(off.hitRate <= 0.2, $"off flicks stuck {off.hits}/60");
            // Aimed left lands left, aimed right lands right.
            Assert.True(natural.sideAgrees >= natural.sideCases * 0.7, $"{natural.sideAgrees}/{natural.sideCases} on the aimed side");
        }
        finally { t.Dispose(); }
    }

    [Fact]
    public void The_same_flick_in_view_heights_lands_at_the_same_place_at_any_window_size_and_follows_the_aim()
    {
        // Sideways travel of -40, 0 and +40 px on a 960 px high view, in view heights.
        float[] drifts = [-40f / 960f, 0f, 40f / 960f];
        // Each size gets new trials with the same seed, so the window is the only thing that
        // differs between the lists.
        Vector2[] Landings(int w, int h)
        {
            var t = new FlickTrials(seed: 3, w, h, ShippedTables());
            try
            {
                var at = new Vector2[drifts.Length];
                for (int i = 0; i < drifts.Length; i++)
                {
                    // Both axes are in view heights, so the middle of the view is half the aspect
                    // ratio: 0.28125 for 540x960 and 0.375 for 720x960.
                    var start = new Vector2(0.5f * w / h, 0.15f);
                    var (hit, _, p) = t.Throw(new Flick(start, start + new Vector2(drifts[i], 0.3f), 0f, 0.15f, Vector2.Zero));
                    Assert.True(hit, $"flick {i} at {w}x{h}");
                    at[i] = p;
                }
                return at;
            }
            finally { t.Dispose(); }
        }
        var small = Landings(540, 960);
        // Doubling both sides tests resolution alone; the 720x960 view changes the aspect ratio.
        var large = Landings(1080, 1920);
        var wide = Landings(720, 960);
        for (int i = 0; i < drifts.Length; i++)
        {
            Assert.True(Vector2.Distance(small[i], large[i]) < 0.02f, $"{small[i]} vs {large[i]}");
            Assert.True(Vector2.Distance(small[i], wide[i]) < 0.02f, $"{small[i]} vs {wide[i]} on a wider view");
        }
        // Neighbouring aims must land over 0.3 apart, far more than the 0.02 allowed between
        // window sizes, so landings that ignored the aim could not pass.
        Assert.True(small[0].X < small[1].X - 0.3f && small[1].X < small[2].X - 0.3f, string.Join(", ", small));
    }

    [Theory]
    [InlineData(false)] // nearest distance
    [InlineData(true)]  // farthest
    public void A_stuck_knife_shows_its_handle_and_guard_at_least_20_px_long_on_the_small_view(bool farthest)
    {
        var t = new FlickTrials(seed: 5, resources: ShippedTables());
        try
        {
            var board = t.board;
            var row = board.config!;
            float z = farthest ? row.maxZposRandom : row.baseZposRandom;
            // Comes first because the pose checks below read the knife as this call leaves it in
            // the board.
            float px = t.HandlePixelsAt(z);
            Assert.True(px >= 20f, $"handle and guard {px:F1} px long at distance {z}");
            var knife = (KnifeThrowBehavior)t.gm.KnifeThrowBehavior!;
            var model = knife.GetComponent<StuckKnifePose>()!.model!;
            // The slant is measured from the line straight into the board; the 0.01 allows for
            // float error.
            Assert.True(Vec.Angle(model.up, -board.transform.up) >= StuckKnifePose.MinSlant - 0.01f);
            // Only the look moved: the knife's body stays where it stuck.
            Assert.True(Vec.Angle(knife.transform.up, model.up) > 1f);
            // The point is in the wood, between the faces, and the handle stands out in front of the board.
            var pose = knife.GetComponent<StuckKnifePose>()!;
            Vector3 n = board.transform.up;
            // Half the thickness along the board's own up axis, which is the height of a cylinder
            // or the Y size of a box.
            float half = (board._collider is CylinderCollider c ? c.height : ((BoxCollider)board._collider!).size.Y) * 0.5f;
            // Signed distance from the board's middle along its normal. Between -half and half is
            // inside the wood, and beyond half is out in front.
            float tip = Vector3.Dot(model.position + model.up * pose.tipLength - board.transform.position, n);
            float grip = Vector3.Dot(model.position - board.transform.position, n);
            Assert.True(tip > -half && tip < half, $"point {tip:F2} from the middle of a board {2 * half:F2} thick");
            Assert.True(grip > half, $"handle end {grip:F2} from the middle of a board {2 * half:F2} thick");
        }
        finally { t.Dispose(); }
    }

    [Fact]
    public void Knives_of_a_run_stay_in_the_board_as_look_alikes_until_the_board_is_put_away()
    {
        var t = new FlickTrials(seed: 2, resources: ShippedTables());
        try
        {
            var feel = t.board.GetComponent<BoardHitFeel>()!;
            // The three strokes end at x = 0.25, 0.28 and 0.31 from the same start, which spreads
            // the knives over the board.
            for (int i = 0; i < 3; i++)
                Assert.True(t.Throw(new Flick(new Vector2(0.28f, 0.15f), new Vector2(0.28f + (i - 1) * 0.03f, 0.45f), 0f, 0.15f, Vector2.Zero)).hit);
            Assert.Equal(3, feel.keptCount);
            var pivot = t.board.pivot;
            for (int i = 0; i < pivot.childCount; i++)
                if (pivot.GetChild(i).gameObject.name.StartsWith("Stuck ", StringComparison.Ordinal))
                    Assert.Null(pivot.GetChild(i).gameObject.GetComponentInChildren<Collider>()); // a look, nothing to hit

            // Putting the knife away straightens its model for the next throw.
            var knife = (KnifeThrowBehavior)t.gm.KnifeThrowBehavior!;
            Assert.Equal(Quaternion.Identity, knife.GetComponent<StuckKnifePose>()!.model!.localRotation);

            // Switching off the board's parent object is what clears the kept knives; no separate
            // call is made.
            t.board.parent.gameObject.SetActive(false);
            Assert.Equal(0, feel.keptCount);
        }
        finally { t.Dispose(); }
    }

    [Fact]
    public void The_camera_nudge_ends_exactly_where_the_camera_stood_even_when_nudges_overlap()
    {
        var t = new FlickTrials(seed: 4);
        try
        {
            var cam = t.scene.mainCamera!.transform;
            Vector3 home = cam.position;
            CameraNudge.Nudge(t.scene, BoardHitFeel.NudgeStrength, BoardHitFeel.NudgeSeconds);
            t.host.Step(3);
            Assert.NotEqual(home, cam.position);
            // Starts while the camera is still displaced. A nudge that took its current position
            // as home would leave the camera off its place for good.
            CameraNudge.Nudge(t.scene, BoardHitFeel.NudgeStrength, BoardHitFeel.NudgeSeconds);
            t.host.Step(30);
            // Compared without tolerance: the camera must be put back at its stored position, as
            // small leftovers would add up over many hits.
            Assert.Equal(home, cam.position);
            Assert.Equal(SceneLayout.MainCameraPosition, home);
        }
        finally { t.Dispose(); }
    }
}
