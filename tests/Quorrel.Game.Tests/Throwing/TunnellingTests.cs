/*
 * Checks that a knife cannot pass through the board between two physics steps. For a speed and a
 * still or moving board, the theory walks the points on the face, launches the knife straight at
 * each through the physics body rather than by a swipe, and steps the host until the knife reports
 * itself stuck.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Scenes;
using Quorrel.Game.Art;

namespace Quorrel.Game.Tests.Throwing;

[Collection("Game")]
public class TunnellingTests
{
    // From the slowest throw the knife table allows (a 10-unit swipe) to the clamped push.
    private static readonly float[] Speeds = [8.3f, 14f, 20f, 26f];
    /// <summary>
    /// Offsets from the board's centre: the middle, four points 1.8 out along the axes, and a
    /// diagonal one about 1.84 out.
    /// </summary>
    private static readonly Vector2[] FacePoints = [new(0, 0), new(1.8f, 0), new(-1.8f, 0), new(0, 1.8f), new(0, -1.8f), new(1.3f, -1.3f)];

    public static TheoryData<float, bool> Cases()
    {
        var data = new TheoryData<float, bool>();
        foreach (float v in Speeds)
        {
            data.Add(v, false);
            data.Add(v, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Knives_at_any_allowed_speed_and_anywhere_on_the_face_stick(float speed, bool moving)
    {
        foreach (var point in FacePoints)
        {
            // A new scene for each point, disposed at the end of the pass, so a knife already
            // stuck cannot affect the next throw.
            using var f = new ThrowFixture();
            var target = f.gm.Obstacle!.gameObject.transform;
            Vector3 home = target.position;
            var k = f.knife;
            Vector3 aim = home + new Vector3(point.X, point.Y, -BoardModels.Thickness * 0.5f);
            // Starts 6 units in front of the face, a little low and nearer the middle, so the path
            // slants outward: for point (1.8, 0) the knife starts at x offset 1.26.
            Vector3 from = aim - new Vector3(0.3f * point.X, 0.2f, 6f);
            Vector3 dir = Vector3.Normalize(aim - from);
            k.transform.position = from;
            k.transform.up = dir;
            k.canRotate = true; // in flight, already pointing along its path
            var rb = k.knifeRigid!;
            rb.useGravity = false;
            rb.isKinematic = false;
            rb.velocity = dir * speed;
            bool stuck = false;
            for (int i = 0; i < 120 && !stuck; i++)
            {
                // Set from home rather than added up, so the board sways without drifting, and
                // moved before the step so that the step meets it in its new place.
                if (moving) target.position = home + new Vector3(0.25f * MathF.Sin(i * 0.25f), 0.15f * MathF.Sin(i * 0.4f), 0f);
                f.host.Step();
                stuck = k.isStatic;
            }
            Assert.True(stuck, $"speed {speed} at {point} ({(moving ? "moving" : "still")}) passed the target unseen");
            Assert.Same(f.gm.Obstacle!.pivot, k.transform.parent);
        }
    }
}
