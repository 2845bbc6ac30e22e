/*
 * Fills a WorldKit with the scenery of one board's world: WorldModels picks a method through the
 * design's props delegate and hands it a kit, and the calls here append shapes to the kit's lit or
 * glowing mesh. Positions are relative to the ground, with y 0 on its surface and z growing away
 * from the thrower. The methods keep no state of their own; they share the kit's seeded random
 * stream. The order and number of draws therefore fix the layout: one draw added or removed shifts
 * what follows it. A mesh rebuild runs the same method again on a fresh kit and relies on getting
 * the same props.
 */
using System.Numerics;
using Quorrel.Engine;
using static Quorrel.Game.Style.Palette;
using Quorrel.Game.Style;

namespace Quorrel.Game.Art;

/// <summary>
/// Each world's props, at three depths: beside the play (near), along the way to the horizon (mid), and a band
/// of silhouettes far behind the board that the haze softens. Near props keep to the sides; nothing stands taller
/// than the camera's eye.
/// </summary>
public static class WorldProps
{
    public static void ClearingProps(WorldKit k)
    {
        for (int i = 0; i < 46; i++)
        {
            // Depth is drawn first because Side needs it: nearer than PlayDepth, Side raises its
            // near limit to at least NearestProp. Even i goes left, odd i right.
            float z = k.Rand(-8f, 70f);
            float x = k.Side(z, 8.5f, 34f, i);
            float h = k.Rand(6f, 11f);
            // The two kinds draw differently from the random stream (a round tree two turns, a
            // conifer one colour mix and three turns), so changing this split also moves the later
            // props.
            if (i % 3 == 0) k.RoundTree(new(x, 0f, z), h, Clearing.Leaves, Clearing.LeavesLight, Clearing.Bark);
            else k.Conifer(new(x, 0f, z), h, Color.Lerp(Clearing.Leaves, Clearing.LeavesLight, k.Rand(0f, 0.5f)), Clearing.Bark);
        }
        for (int i = 0; i < 16; i++)
        {
            // Depth stays under PlayDepth, so the closest centre is 7.5; the largest lump, radius
            // 1.3, then ends at 6.2, outside ClearX.
            float z = k.Rand(-4f, 40f);
            k.Lump(new(k.Side(z, 7.5f, 16f, i), 0f, z), k.Rand(0.6f, 1.3f), 0.7f, i % 3 == 0 ? Clearing.Stone : Clearing.LeavesLight);
        }
        for (int i = 0; i < 4; i++)
        {
            float z = k.Rand(2f, 30f);
            k.Frustum(new(k.Side(z, 8f, 12f, i), 0f, z), 0.55f, 0.5f, 0.5f, 8, Clearing.Bark);
        }
        // The forest's edge behind the clearing.
        for (int i = 0; i < 70; i++)
        {
            // From 80 on, the side clearance for near props no longer applies, so x may cross the
            // middle and the trees close the view behind the board.
            float z = k.Rand(80f, 130f);
            float x = k.Rand(-160f, 160f);
            // A conifer rises above its nominal height: the top tier starts at 0.66 of it and is
            // 0.42 tall, so 14 gives 1.08 * 14 = 15.12, still under MaxPropHeight.
            k.Conifer(new(x, 0f, z), k.Rand(9f, 14f), Clearing.Leaves, Clearing.Bark);
        }
    }

    public static void LumberYardProps(WorldKit k)
    {
        // Log piles, three rows high, either side of the way.
        for (int p = 0; p < 8; p++)
        {
            // Piles alternate sides, so two on one side are 18 apart; with 6-long logs and 1.5 of
            // jitter each way, at least 9 stays open between them.
            float z = 4f + p * 9f + k.Rand(-1.5f, 1.5f);
            float side = p % 2 == 0 ? -1f : 1f;
            // This is the innermost log of the bottom row; the rest of the pile is built outwards
            // from it, away from the play.
            float x0 = side * k.Rand(9f, 13f);
            const float r = 0.45f;
            // Rows hold 4, 3 and 2 logs. Each row shifts by one radius and rises 1.75 radii, just
            // over the 1.73 at which round logs rest in the gaps below, so they neither float nor
            // sink visibly.
            for (int row = 0; row < 3; row++)
                for (int j = 0; j < 4 - row; j++)
                    k.Log(new(x0 + side * (j * 2 * r + row * r), r + row * r * 1.75f, z), r, 6f, MathF.PI / 2f + k.Rand(-0.05f, 0.05f), LumberYard.Log, LumberYard.LogEnd);
        }
        // Stacks of sawn planks.
        for (int p = 0; p < 6; p++)
        {
            float z = 8f + p * 11f;
            // The sign is the reverse of the log piles', so the first stack stands right where the
            // first pile stands left.
            float x = (p % 2 == 0 ? 1f : -1f) * k.Rand(16f, 20f);
            // Layers are 0.32 apart but 0.28 thick, which leaves a thin gap that shows the planks
            // as separate.
            for (int layer = 0; layer < 6; layer++)
                k.Box(new(x, 0.15f + layer * 0.32f, z), new(2.4f, 0.28f, 5f), Color.Lerp(LumberYard.Plank, LumberYard.LogEnd, (layer % 2) * 0.3f), k.Rand(-0.06f, 0.06f));
        }
        // Two sheds with sloped roofs.
        foreach (float side in new[] { -1f, 1f })
        {
            // The side also shifts the depth, so the left shed stands at z 28 and the right one at
            // 40.
            var c = new Vector3(side * 26f, 0f, 34f + side * 6f);
            k.Box(c + new Vector3(0f, 2.5f, 0f), new(8f, 5f, 10f), LumberYard.Shed);
            k.Box(c + new Vector3(-2.2f, 5.7f, 0f), new(5.2f, 0.3f, 11f), LumberYard.Roof, roll: -0.45f);
            k.Box(c + new Vector3(2.2f, 5.7f, 0f), new(5.2f, 0.3f, 11f), LumberYard.Roof, roll: 0.45f);
            // Minus side puts this panel on the wall facing the middle: the wall ends at 4 from
            // the shed's centre and the panel spans 4 to 4.1, so it stands just proud of it.
            k.Box(c + new Vector3(-side * 4.05f, 1.6f, 0f), new(0.1f, 2.4f, 1.4f), LumberYard.Lamp);
        }
        // Lamp posts with warm lamps along the way.
        for (int i = 0; i < 6; i++)
        {
            // Integer division pairs the posts: i 0 and 1 share z 6, 2 and 3 share 22, 4 and 5
            // share 38.
            float z = 6f + (i / 2) * 16f;
            float x = (i % 2 == 0 ? -1f : 1f) * 7.6f;
            k.Frustum(new(x, 0f, z), 0.12f, 0.1f, 5.4f, 5, LumberYard.Roof);
            // The lamp starts 0.1 below the post's top so no gap shows, and lit: false sends it to
            // the glowing mesh, which ignores the world's light.
            k.Frustum(new(x, 5.3f, z), 0.35f, 0.2f, 0.5f, 6, LumberYard.Lamp, lit: false);
        }
        // Pines on the hills behind the yard.
        for (int i = 0; i < 60; i++)
            k.Conifer(new(k.Rand(-160f, 160f), 0f, k.Rand(75f, 125f)), k.Rand(9f, 14f), LumberYard.Treeline, LumberYard.Treeline);
    }

    public static void RangeProps(WorldKit k)
    {
        // White rails either side of the shooting lane.
        foreach (float side in new[] { -1f, 1f })
        {
            // Eleven posts, 6 apart, run from z -4 to 56. The rails below are 60 long and centred
            // on 26 to cover just that span, so change the three together.
            for (int i = 0; i < 11; i++)
                k.Box(new(side * 7.5f, 0.6f, -4f + i * 6f), new(0.22f, 1.2f, 0.22f), ArcheryRange.Fence);
            k.Box(new(side * 7.5f, 1.0f, 26f), new(0.12f, 0.14f, 60f), ArcheryRange.Fence);
            k.Box(new(side * 7.5f, 0.5f, 26f), new(0.12f, 0.14f, 60f), ArcheryRange.Fence);
        }
        // Other lanes' targets, on straw bales, further out.
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // The eight values of i cover two sides, two columns and two rows. For example i = 6
            // is left, column 1, row 1: x -22, z 44.
            float x = side * (13f + (i / 2 % 2) * 9f);
            float z = 22f + (i / 4) * 22f;
            k.Log(new(x, 0.7f, z), 0.7f, 2.6f, 0f, ArcheryRange.Straw, Color.Lerp(ArcheryRange.Straw, Color.White, 0.2f));
            // A 2.4 square turned to stand on its corner reaches 1.7 below its centre, so at 3.1
            // the target's tip meets the bale's top at 1.4.
            var face = new Vector3(x, 3.1f, z);
            // Ordered from the outside in, as the loop shrinks each by 0.48. Five is the limit: a
            // sixth would have size zero.
            Color[] rings = [TargetCream, Color.FromHex("#262A33"), Blue, TargetRed, Gold];
            // Each smaller square also sits 0.03 nearer the thrower; with their fronts in one
            // plane the colours would flicker through each other.
            for (int r = 0; r < rings.Length; r++)
                k.Box(face + new Vector3(0f, 0f, -0.12f - r * 0.03f), new(2.4f - r * 0.48f, 2.4f - r * 0.48f, 0.08f), rings[r], pitch: 0f, roll: MathF.PI / 4f);
        }
        // Hay bales here and there.
        for (int i = 0; i < 10; i++)
        {
            float z = k.Rand(-2f, 40f);
            k.Log(new(k.Side(z, 9f, 28f, i), 0.8f, z), 0.8f, 1.6f, k.Rand(0f, 3f), ArcheryRange.Straw, Color.Lerp(ArcheryRange.Straw, Color.Black, 0.15f));
        }
        // Flag poles with pennants.
        for (int i = 0; i < 6; i++)
        {
            float z = 10f + (i / 2) * 18f;
            float x = (i % 2 == 0 ? -1f : 1f) * 10f;
            k.Frustum(new(x, 0f, z), 0.1f, 0.08f, 8f, 5, ArcheryRange.Pole);
            // Half the pennant's width is its offset, so it begins at the pole and flies to the
            // right on both sides. The colour changes by pair: i 0 and 1 match, 2 and 3 take the
            // gold.
            k.Box(new(x + 0.9f, 7.3f, z), new(1.8f, 0.9f, 0.05f), i % 4 < 2 ? ArcheryRange.Pennant : ArcheryRange.PennantGold);
        }
        // Hedges closing the range.
        for (int i = 0; i < 9; i++)
            k.Box(new(-120f + i * 30f, 1.6f, 92f + (i % 2) * 8f), new(28f, 3.2f, 3f), ArcheryRange.Hedge);
        for (int i = 0; i < 40; i++)
            k.RoundTree(new(k.Rand(-160f, 160f), 0f, k.Rand(105f, 140f)), k.Rand(8f, 13f), ArcheryRange.Hedge, Color.Lerp(ArcheryRange.Hedge, ArcheryRange.Lawn, 0.4f), ArcheryRange.Pole);
    }

    public static void QuarryProps(WorldKit k)
    {
        // Terraced cliff walls on both sides, stepping back and up.
        foreach (float side in new[] { -1f, 1f })
        {
            for (int step = 0; step < 4; step++)
            {
                // Steps are 3.2, 6.4, 9.6 and 12.8 high, standing on the ground rather than on
                // each other.
                float h = 3.2f * (step + 1);
                // Centres are 6 apart, as wide as the boxes, so the steps touch; the first one's
                // inner face is at 13.
                float x = side * (13f + step * 6f + 3f);
                for (int seg = 0; seg < 6; seg++)
                {
                    // Segments are 24 apart and 24.2 long, and the small overlap covers the
                    // joints. The wall runs from about z -10 to 134.
                    float z = -10f + seg * 24f;
                    k.Box(new(x, h * 0.5f, z + 12f), new(6f, h, 24.2f), (step + seg) % 2 == 0 ? Quarry.Cliff : Quarry.CliffDark, k.Rand(-0.03f, 0.03f));
                }
            }
        }
        // The far face of the pit.
        for (int i = 0; i < 7; i++)
            k.Box(new(-90f + i * 30f, 4f + (i % 3) * 2f, 150f), new(30.5f, 8f + (i % 3) * 4f, 8f), i % 2 == 0 ? Quarry.Cliff : Quarry.CliffDark);
        // Cut blocks waiting to be carted off, and rubble.
        for (int i = 0; i < 12; i++)
        {
            float z = k.Rand(0f, 44f);
            float x = k.Side(z, 7.5f, 11f, i);
            float s = k.Rand(0.9f, 1.6f);
            k.Box(new(x, s * 0.5f, z), new(s * 1.4f, s, s), Quarry.Block, k.Rand(-0.4f, 0.4f));
            // The second block is 0.8 s high and centred at 1.4 s, so its underside lies at s,
            // right on the first block's top.
            if (i % 3 == 0) k.Box(new(x, s * 1.4f, z), new(s, s * 0.8f, s * 0.8f), Quarry.Block, k.Rand(-0.4f, 0.4f));
        }
        for (int i = 0; i < 14; i++)
        {
            float z = k.Rand(-4f, 44f);
            k.Lump(new(k.Side(z, 7.5f, 12f, i), 0f, z), k.Rand(0.3f, 0.7f), 0.6f, Quarry.CliffDark);
        }
        // A timber derrick on the left terrace.
        var foot = new Vector3(-10f, 0f, 34f);
        // The mast stands at ground level, 3 in from the first step's face at x -13.
        k.Frustum(foot, 0.3f, 0.22f, 11f, 6, Quarry.Timber);
        k.Box(foot + new Vector3(-2.6f, 9.8f, 0f), new(7f, 0.3f, 0.3f), Quarry.Timber, roll: 0.35f);
        // The rope spans 4.5 to 9.5 in height, and its lower end runs 0.1 into the hanging block,
        // whose top is at 4.6.
        k.Box(foot + new Vector3(-5.5f, 7f, 0f), new(0.05f, 5f, 0.05f), Quarry.CliffDark);
        k.Box(foot + new Vector3(-5.5f, 4.2f, 0f), new(1f, 0.8f, 1f), Quarry.Block);
    }

    public static void FrozenLakeProps(WorldKit k)
    {
        // Snowy pines along both shores.
        for (int i = 0; i < 50; i++)
        {
            float z = k.Rand(0f, 90f);
            // The near limit of 15 is above NearestProp, so it holds at every depth and leaves a
            // wide strip of open ice.
            float x = k.Side(z, 15f, 48f, i);
            // Passing a tip colour makes the top tier all snow and adds a snow cone to each of the
            // two lower tiers, which costs five random turns instead of three.
            k.Conifer(new(x, 0f, z), k.Rand(6f, 11f), FrozenLake.Pine, FrozenLake.Pine, FrozenLake.Snow);
        }
        for (int i = 0; i < 18; i++)
        {
            float z = k.Rand(-4f, 60f);
            // Lump sets its centre at 0.6 of its half-height, so the bank is partly sunk: radius 3
            // squashed by 0.45 rises to about 2.16.
            k.Lump(new(k.Side(z, 11f, 22f, i), 0f, z), k.Rand(1.4f, 3f), 0.45f, FrozenLake.Snow);
        }
        // Broken floes pushed up on the ice near the way.
        for (int i = 0; i < 14; i++)
        {
            float z = k.Rand(-2f, 44f);
            k.Box(new(k.Side(z, 7.5f, 11f, i), 0.3f, z), new(k.Rand(1f, 2.2f), 0.35f, k.Rand(0.8f, 1.8f)), FrozenLake.Floe,
                k.Rand(0f, 3f), k.Rand(-0.3f, 0.3f), k.Rand(-0.4f, 0.4f));
        }
        // A dark shore of pines and mountains beyond the lake.
        for (int i = 0; i < 60; i++)
            k.Conifer(new(k.Rand(-170f, 170f), 0f, k.Rand(95f, 125f)), k.Rand(8f, 13f), FrozenLake.Pine, FrozenLake.Pine, FrozenLake.Snow);
        for (int i = 0; i < 7; i++)
        {
            var foot = new Vector3(-150f + i * 50f + k.Rand(-10f, 10f), 0f, 180f + k.Rand(-10f, 15f));
            // The upper limit keeps the peaks under MaxPropHeight, which is 16.
            float h = k.Rand(11f, 15.5f);
            k.Frustum(foot, k.Rand(28f, 40f), 0f, h, 6, FrozenLake.Mountain, k.Rand(0f, 1f));
            // Starting at 0.7 of the height and 0.3 of it tall, the cap ends at the mountain's own
            // peak.
            k.Frustum(foot + new Vector3(0f, h * 0.7f, 0f), 9f, 0f, h * 0.3f, 6, FrozenLake.Snow, k.Rand(0f, 1f));
        }
    }

    public static void VolcanoProps(WorldKit k)
    {
        // Jagged basalt rocks.
        for (int i = 0; i < 30; i++)
        {
            float z = k.Rand(-6f, 75f);
            float x = k.Side(z, 8f, 36f, i);
            float h = k.Rand(1.5f, 6f);
            // The foot is sunk 0.3 so the rock grows out of the ground without a visible base
            // edge; its top is at h - 0.3.
            k.Frustum(new(x, -0.3f, z), k.Rand(0.8f, 2.2f), k.Rand(0.1f, 0.5f), h, 5, Volcano.Rock, k.Rand(0f, 3f));
        }
        // Glowing cracks across the ground to either side, and a few lava pools.
        for (int i = 0; i < 26; i++)
        {
            float z = k.Rand(-4f, 80f);
            float x = k.Side(z, 8f, 40f, i);
            float yaw = k.Rand(-1.2f, 1.2f);
            // A crack is three patches, the middle one hotter. Each step moves half a patch along
            // its heading, to its far end, and only then turns, so the next patch is centred there
            // and the crack stays joined. At yaw 0 a length of 3 moves z by 1.5.
            for (int s = 0; s < 3; s++)
            {
                float len = k.Rand(1.5f, 3.5f);
                k.GlowPatch(new(x, 0f, z), k.Rand(0.12f, 0.25f), len, yaw, s == 1 ? Volcano.GlowHot : Volcano.Glow);
                // PortableMath keeps the positions the same on every machine.
                x += PortableMath.Sin(yaw) * len * 0.5f;
                z += PortableMath.Cos(yaw) * len * 0.5f;
                yaw += k.Rand(-0.9f, 0.9f);
            }
        }
        for (int i = 0; i < 5; i++)
        {
            float z = k.Rand(8f, 60f);
            // The pool is a thin disc from 0.05 to 0.15 over the ground. Its bottom and top sizes
            // are drawn separately, so its rim may slope either way.
            k.Frustum(new(k.Side(z, 12f, 30f, i), 0.05f, z), k.Rand(1.4f, 2.6f), k.Rand(1.4f, 2.6f), 0.1f, 10, Volcano.Glow, lit: false);
        }
        // A volcano on the horizon with a glowing mouth and a flow down its side, and low ridges.
        var foot = new Vector3(-55f, 0f, 170f);
        k.Frustum(foot, 48f, 8f, 15f, 9, Volcano.Rock);
        // The mouth's base matches the cone's top size of 8 and starts 0.2 below its rim, so it
        // closes the opening; it ends at 15.4, still under MaxPropHeight.
        k.Frustum(foot + new Vector3(0f, 14.8f, 0f), 8f, 6.5f, 0.6f, 9, Volcano.GlowHot, lit: false);
        k.Box(foot + new Vector3(6f, 7f, -19.5f), new(1.4f, 16f, 0.4f), Volcano.Glow, pitch: -1.1f, roll: 0.25f);
        // Eight ridges, 48 apart before jitter, span x -170 to 166. At no more than 8 high and
        // nearer than the volcano's centre, they leave its upper half in view.
        for (int i = 0; i < 8; i++)
            k.Frustum(new(-170f + i * 48f + k.Rand(-8f, 8f), 0f, k.Rand(120f, 140f)), k.Rand(14f, 22f), k.Rand(2f, 5f), k.Rand(4f, 8f), 6, Volcano.Rock, k.Rand(0f, 1f));
    }
}
