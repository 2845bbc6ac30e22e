using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Scenes;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;
using Xunit.Abstractions;
using Quorrel.Game.Art;

namespace Quorrel.Game.Tests.Targets;

[Collection("Game")]
public class BoardTunnellingTests(ITestOutputHelper output)
{
    // From the slowest throw the knife table allows (a 10-unit swipe) to the clamped push.
    private static readonly float[] Speeds = [8.3f, 14f, 20f, 26f];
    // Points of the face (right, up) the knife is aimed at; for a spin the up offset would leave the turning face,
    // so spins are aimed along the axis they turn about.
    private static readonly Vector2[] FacePoints = [new(0f, 0f), new(1.5f, 0f), new(-1.5f, 0f), new(0f, 1.5f), new(0.9f, -1.1f)];
    private static readonly Vector2[] AxisPoints = [new(0f, 0f), new(1.5f, 0f), new(-1.6f, 0f)];

    public static TheoryData<MoveType> Kinds() =>
        new(MoveType.moveX, MoveType.moveY, MoveType.moveX_Y, MoveType.circle, MoveType.rotate360, MoveType.rotate360AndMove);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_knife_that_crosses_a_board_at_its_fastest_always_enters_it_or_meets_it_solid(MoveType kind)
    {
        int entered = 0, solid = 0, throws = 0;
        bool spins = kind is MoveType.rotate360 or MoveType.rotate360AndMove;
        foreach (int seed in new[] { 11, 12 })
        {
            using var f = new BoardFixture(seed);
            f.Allow(r => (r.randomHorizontal_FixBoard, r.randomVertical_FixBoard, r.randomDistance_FixBoard,
                r.moveHorizontal_MoveBoard, r.moveVertical_MoveBoard, r.moveBothHorizontalAndVertical_MoveBoard, r.moveCircle_MoveBoard) =
                (true, true, true, kind == MoveType.moveX, kind == MoveType.moveY, kind == MoveType.moveX_Y, kind == MoveType.circle));
            f.Rates(0f, spins ? 0f : 100f, kind == MoveType.rotate360 ? 100f : 0f, kind == MoveType.rotate360AndMove ? 100f : 0f);
            var b = f.board;
            // Every speed-up the shipped table allows: the fastest tuned durations.
            for (int level = 0; level <= 60; level++) b.LoadPropertiesAtLevel(level, false);
            Assert.Equal(kind, b.moveType);
            b.onObstacleTrigger += ack => ack();

            foreach (float speed in Speeds)
            {
                foreach (var point in spins ? AxisPoints : FacePoints)
                {
                    throws++;
                    // The last knife goes back first, so nothing still flying meets the next placement.
                    f.gm.RestoreKnifeObject();
                    f.gm.SpawnKnifeObject(f.gm.nameKnife);
                    b.LoadPropertiesAtLevel(60, false); // a fresh seeded placement and motion for every throw
                    f.host.Step(1 + throws * 23 % 150); // caught at different phases of its motion
                    var outcome = Throw(f, b, point, speed);
                    Assert.True(outcome != Outcome.Tunnelled, $"{kind} at {speed} u/s aimed at {point}: passed through the board unseen");
                    if (outcome == Outcome.Entered) entered++;
                    if (outcome == Outcome.Solid) solid++;
                }
            }
        }
        output.WriteLine($"{kind}: {throws} throws, {entered} entered, {solid} met it solid, {throws - entered - solid} passed beside");
        // The throws must mostly reach the board, or the check above proves little.
        Assert.True(entered + solid > throws * 0.6, $"{kind}: only {entered} entries and {solid} bounces in {throws} throws");
    }

    private enum Outcome { Entered, Solid, Tunnelled, PassedBeside }

    private static Outcome Throw(BoardFixture f, Obstacle b, Vector2 point, float speed)
    {
        var k = (KnifeThrowBehavior)f.gm.KnifeThrowBehavior!;
        Assert.Equal(Vector3.One, k.transform.localScale); // back from riding the scaled board at its own size
        var probe = k.GetComponent<SolidContacts>() ?? k.gameObject.AddComponent<SolidContacts>();
        probe.board = b;
        probe.struck = false;
        var face = b.transform;
        Vector3 aim = face.position + point.X * Vector3.UnitX + point.Y * Vector3.UnitY;
        Vector3 from = aim - new Vector3(0.12f * point.X, 0.18f, 1.6f);
        Vector3 dir = Vector3.Normalize(aim - from);
        k.transform.position = from - dir * ThrowingLayout.KnifeTip.Y;
        k.transform.up = dir;
        k.canRotate = true;
        var rb = k.knifeRigid!;
        rb.useGravity = false;
        rb.isKinematic = false;
        rb.velocity = dir * speed;

        Vector3 tip = k.endOfBlade!.position;
        float lastDepth = Vector3.Dot(tip - face.position, face.up);
        bool crossedFace = false;
        for (int i = 0; i < 90; i++)
        {
            f.host.Step();
            if (k.isStatic) return Outcome.Entered;
            if (probe.struck || Vector3.Dot(rb.velocity, dir) < 0f) return Outcome.Solid;
            // The tip went through the middle of the board a step ago and nothing happened.
            if (crossedFace) return Outcome.Tunnelled;
            tip = k.endOfBlade.position;
            Vector3 rel = tip - face.position;
            float depth = Vector3.Dot(rel, face.up);
            if (lastDepth > 0f && depth <= 0f)
            {
                // Where the tip's path met the board's middle plane this step.
                Vector3 step = rb.velocity * GameTime.FixedStep;
                Vector3 crossing = rel - step * (depth / (depth - lastDepth));
                Vector3 inPlane = crossing - Vector3.Dot(crossing, face.up) * face.up;
                if (inPlane.Length() >= BoardModels.Radius - 0.2f) return Outcome.PassedBeside;
                crossedFace = true;
            }
            else if (depth < -1f) return Outcome.PassedBeside;
            lastDepth = depth;
        }
        return Outcome.PassedBeside;
    }

    /// <summary>Notes a solid strike of the knife on the board or its bug.</summary>
    private sealed class SolidContacts : Component
    {
        public Obstacle? board;
        public bool struck;

        protected override void OnCollisionEnter(Collider other, Vector3 normal)
        {
            if (board is not null && (other == board._collider || other == board._bugController?.collider)) struck = true;
        }
    }
}
