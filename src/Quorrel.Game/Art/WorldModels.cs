using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Effects;
using Quorrel.Game.Scenes;
using Quorrel.Game.Style;

namespace Quorrel.Game.Art;

public enum WorldDrift { None, Embers, Snow }

/// <summary>
/// How one board's world looks: sky, ground, haze (the fog colour, and the band the board is seen against), the
/// light, and the props, laid out by <see cref="props"/> into a <see cref="WorldKit"/>.
/// </summary>
public sealed record WorldDesign(string board, string name, Color skyTop, Color skyBand, Color haze,
    Color ground, Color groundFar, Color light, Color ambient, float fogStart, float fogEnd,
    Action<WorldKit> props, WorldDrift drift = WorldDrift.None);

/// <summary>
/// The worlds, one per board, built in code the first time each is needed. Every world shares the sky's and the
/// ground's shape (only their colours differ), so one fades in exactly over the other.
/// </summary>
public static class WorldModels
{
    /// <summary>
    /// Props keep out of the play: nearer than <see cref="PlayDepth"/> no part of one comes within
    /// <see cref="ClearX"/> of the middle (a board at its widest placement reaches about 5), and none rises above
    /// <see cref="MaxPropHeight"/> over the ground, about the camera's own height, so none reaches up into the HUD.
    /// </summary>
    public const float ClearX = 6f, PlayDepth = 45f, MaxPropHeight = 16f;
    /// <summary>Where a near prop's centre may stand at the least: its half-width clear of <see cref="ClearX"/>.</summary>
    public const float NearestProp = 7.5f;
    public static float GroundTop => ThrowingLayout.FloorCenter.Y + ThrowingLayout.FloorSize.Y * 0.5f;

    private const float SkyZ = 240f, SkyWidth = 900f, SkyBottom = -12f, SkyBandTop = 12f, SkyTopY = 110f;
    private const float GroundWidth = 700f, GroundNear = -30f, GroundFarZ = 235f;
    private const int GroundStrips = 36;

    public static readonly WorldDesign[] Designs =
    [
        new("Board_Oak", "clearing", Palette.Clearing.SkyTop, Palette.Clearing.SkyBand, Palette.Clearing.Haze,
            Palette.Clearing.Grass, Palette.Clearing.GrassFar, Palette.Clearing.Light, Palette.Clearing.Ambient, 20f, 80f, WorldProps.ClearingProps),
        new("Board_Pine", "lumber yard", Palette.LumberYard.SkyTop, Palette.LumberYard.SkyBand, Palette.LumberYard.Haze,
            Palette.LumberYard.Dirt, Palette.LumberYard.DirtFar, Palette.LumberYard.Light, Palette.LumberYard.Ambient, 18f, 72f, WorldProps.LumberYardProps),
        new("Board_Target", "archery range", Palette.ArcheryRange.SkyTop, Palette.ArcheryRange.SkyBand, Palette.ArcheryRange.Haze,
            Palette.ArcheryRange.Lawn, Palette.ArcheryRange.LawnFar, Palette.ArcheryRange.Light, Palette.ArcheryRange.Ambient, 22f, 85f, WorldProps.RangeProps),
        new("Board_Stone", "quarry", Palette.Quarry.SkyTop, Palette.Quarry.SkyBand, Palette.Quarry.Haze,
            Palette.Quarry.Dust, Palette.Quarry.DustFar, Palette.Quarry.Light, Palette.Quarry.Ambient, 20f, 80f, WorldProps.QuarryProps),
        new("Board_Ice", "frozen lake", Palette.FrozenLake.SkyTop, Palette.FrozenLake.SkyBand, Palette.FrozenLake.Haze,
            Palette.FrozenLake.Ice, Palette.FrozenLake.IceFar, Palette.FrozenLake.Light, Palette.FrozenLake.Ambient, 24f, 90f, WorldProps.FrozenLakeProps, WorldDrift.Snow),
        new("Board_Lava", "volcanic plain", Palette.Volcano.SkyTop, Palette.Volcano.SkyBand, Palette.Volcano.Haze,
            Palette.Volcano.Basalt, Palette.Volcano.BasaltFar, Palette.Volcano.Light, Palette.Volcano.Ambient, 16f, 70f, WorldProps.VolcanoProps, WorldDrift.Embers),
    ];

    public static WorldDesign? Find(string board)
    {
        foreach (var d in Designs) if (d.board == board) return d;
        return null;
    }

    /// <summary>A board's world under <paramref name="parent"/> (or the scene's root), inactive; a board without one gets the first world.</summary>
    public static WorldLook Build(Scene scene, string board, Transform? parent = null)
    {
        var d = Find(board) ?? Designs[0];
        var root = scene.CreateObject("World " + d.name, parent, active: false);

        var sky = scene.CreateObject("Sky", root.transform);
        sky.transform.localPosition = new Vector3(0f, 0f, SkyZ);
        var sr = sky.AddComponent<MeshRenderer>();
        sr.mesh = SkyMesh(d);
        sr.unlit = true;
        sr.backdrop = true;

        var ground = scene.CreateObject("Ground", root.transform);
        ground.transform.localPosition = new Vector3(0f, GroundTop, 0f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.mesh = GroundMesh(d);
        gr.backdrop = true;

        var props = scene.CreateObject("Props", root.transform);
        var kit = Props(d);
        var stand = scene.CreateObject("Standing", props.transform);
        stand.transform.localPosition = new Vector3(0f, GroundTop, 0f);
        // The props are the biggest meshes there are; once uploaded they need not be kept, as they lay out the same
        // every time.
        AddMesh(stand, kit.solid, "props", unlit: false, () => Props(d).solid.Build(null));
        AddMesh(stand, kit.glow, "glow", unlit: true, () => Props(d).glow.Build(null));

        var look = new WorldLook
        {
            board = d.board, root = root, sky = sr, ground = gr, props = props.transform,
            fog = d.haze, fogStart = d.fogStart, fogEnd = d.fogEnd,
            light = d.light, ambient = d.ambient,
            streakLight = Color.Lerp(d.light, Palette.StreakLight, 0.8f),
            streakAmbient = Color.Lerp(d.ambient, Palette.StreakAmbient, 0.7f),
            propsDepth = MaxPropHeight + 1f,
        };
        if (d.drift != WorldDrift.None)
        {
            var drift = scene.CreateObject("Drift", root.transform);
            var (mesh, wrap) = DriftMesh(d.drift);
            var dr = drift.AddComponent<MeshRenderer>();
            dr.mesh = mesh;
            dr.unlit = true;
            dr.backdrop = true;
            look.drift = drift.transform;
            look.driftWrap = wrap;
            look.driftSpeed = d.drift == WorldDrift.Embers ? 1.6f : -1.1f;
            drift.transform.localPosition = new Vector3(0f, -wrap * 0.5f, 0f);
        }
        return look;
    }

    // A seed of its own per world (never the game's randomness): the same world every time, and play untouched.
    private static WorldKit Props(WorldDesign d)
    {
        var kit = new WorldKit(1009 * (Array.IndexOf(Designs, d) + 1));
        d.props(kit);
        return kit;
    }

    private static void AddMesh(GameObject at, MeshBuilder b, string name, bool unlit, Func<Mesh> rebuild)
    {
        if (b.vertexCount == 0) return;
        var go = at.scene.CreateObject(name, at.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build(null).RebuiltBy(rebuild);
        r.unlit = unlit;
        r.backdrop = true;
    }

    // Haze at the bottom, the sky's own band above it, its top colour overhead.
    private static Mesh SkyMesh(WorldDesign d)
    {
        var b = new MeshBuilder("sky " + d.name);
        float w = SkyWidth * 0.5f;
        var n = -Vector3.UnitZ;
        Band(b, w, SkyBottom, SkyBandTop, d.haze, d.skyBand, n);
        Band(b, w, SkyBandTop, SkyTopY, d.skyBand, d.skyTop, n);
        return b.Build(null);
    }

    private static void Band(MeshBuilder b, float w, float y0, float y1, Color bottom, Color top, Vector3 n) =>
        b.Quad(new(-w, y0, 0), new(-w, y1, 0), new(w, y1, 0), new(w, y0, 0), n, n, n, n, null, bottom, top, top, bottom);

    // Strips across the view, alternating a little, darker near and fading into the haze far away.
    private static Mesh GroundMesh(WorldDesign d)
    {
        var b = new MeshBuilder("ground " + d.name);
        float w = GroundWidth * 0.5f;
        // Strips grow with distance: fine near the thrower, few far off.
        for (int i = 0; i < GroundStrips; i++)
        {
            float za = StripZ(i), zb = StripZ(i + 1);
            float t = i / (float)(GroundStrips - 1);
            var c = Color.Lerp(d.ground, d.groundFar, MathF.Min(1f, t * 2.2f));
            if (i % 2 == 1) c = Color.Lerp(c, d.groundFar, 0.3f);
            if (t > 0.6f) c = Color.Lerp(c, d.haze, (t - 0.6f) / 0.4f * 0.8f);
            b.Quad(new(-w, 0, za), new(-w, 0, zb), new(w, 0, zb), new(w, 0, za), Vector3.UnitY, c);
        }
        return b.Build(null);
    }

    private static float StripZ(int i)
    {
        float t = i / (float)GroundStrips;
        return GroundNear + (GroundFarZ - GroundNear) * t * t;
    }

    // Small glowing flecks either side of the play, near and far, the pattern twice one wrap apart.
    private static (Mesh mesh, float wrap) DriftMesh(WorldDrift kind)
    {
        // Twice the wrap stays under the camera's eye, so no fleck drifts up into the HUD.
        const float wrap = WorldModels.MaxPropHeight * 0.5f;
        var rng = new Random(kind == WorldDrift.Embers ? 71 : 37);
        var b = new MeshBuilder(kind == WorldDrift.Embers ? "embers" : "snow");
        var n = -Vector3.UnitZ;
        int count = kind == WorldDrift.Embers ? 90 : 140;
        for (int i = 0; i < count; i++)
        {
            float z = Rand(rng, -6f, 110f);
            // To the sides only, far off too: the column the board moves in stays clear behind it.
            float side = z < PlayDepth ? Rand(rng, NearestProp, 34f) : Rand(rng, NearestProp + 2f, 70f);
            float x = (i % 2 == 0 ? -1f : 1f) * side;
            float y = GroundTop + Rand(rng, 0f, wrap);
            float s = kind == WorldDrift.Embers ? Rand(rng, 0.08f, 0.18f) : Rand(rng, 0.07f, 0.14f);
            var c = kind == WorldDrift.Embers
                ? Color.Lerp(Palette.Volcano.Glow, Palette.Volcano.GlowHot, (float)rng.NextDouble())
                : Palette.FrozenLake.Snow;
            for (int copy = 0; copy < 2; copy++)
            {
                float yy = y + copy * wrap;
                b.Quad(new(x - s, yy - s, z), new(x - s, yy + s, z), new(x + s, yy + s, z), new(x + s, yy - s, z), n, c);
            }
        }
        return (b.Build(null), wrap);
    }

    internal static float Rand(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);
}

/// <summary>Collects one world's props into two meshes: lit, and glowing (unlit); positions are on the ground (y 0).</summary>
public sealed class WorldKit(int seed)
{
    public readonly MeshBuilder solid = new("props"), glow = new("glow");
    public readonly Random random = new(seed);
    // The same unit shapes for every box and lump of a world: built once, copied in many times.
    private readonly Mesh _box = MeshFactory.Box("b", Vector3.One), _lump = MeshFactory.Sphere("s", 1f, 4, 7, Color.White);

    public float Rand(float a, float b) => WorldModels.Rand(random, a, b);

    /// <summary>A distance to the side for a prop at depth z, clear of the play when it is near.</summary>
    public float Side(float z, float near, float far, int i)
    {
        float min = z < WorldModels.PlayDepth ? MathF.Max(near, WorldModels.NearestProp) : near;
        return (i % 2 == 0 ? -1f : 1f) * Rand(min, MathF.Max(min + 0.5f, far));
    }

    /// <summary>A box; turned by roll (about z), then pitch (about x), then yaw (about y), in radians.</summary>
    public void Box(Vector3 center, Vector3 size, Color c, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Put(solid, _box, At(size, Turn(pitch, yaw, roll), center), c);

    /// <summary>A frustum standing on <paramref name="foot"/> (its base there).</summary>
    public void Frustum(Vector3 foot, float bottom, float top, float height, int sides, Color c, float yaw = 0f, bool lit = true)
    {
        var m = MeshFactory.Frustum("f", bottom, top, height, sides, Color.White);
        Put(lit ? solid : glow, m, At(Vector3.One, Turn(0f, yaw, 0f), foot + new Vector3(0f, height * 0.5f, 0f)), c);
    }

    /// <summary>A cylinder lying on the ground along the given yaw.</summary>
    public void Log(Vector3 center, float radius, float length, float yaw, Color bark, Color end)
    {
        var m = MeshFactory.Cylinder("l", radius, length, 7, bark, end);
        Put(solid, m, At(Vector3.One, Turn(0f, yaw, MathF.PI / 2f), center), null);
    }

    /// <summary>A rounded lump (a bush, a snow bank, a boulder), flattened by <paramref name="squash"/>.</summary>
    public void Lump(Vector3 foot, float radius, float squash, Color c, bool lit = true)
    {
        var m = _lump;
        var at = At(new Vector3(radius, radius * squash, radius), Turn(0f, Rand(0f, 3f), 0f), foot + new Vector3(0f, radius * squash * 0.6f, 0f));
        Put(lit ? solid : glow, m, at, c);
    }

    /// <summary>A flat glowing patch lying just over the ground (lava cracks and pools).</summary>
    public void GlowPatch(Vector3 center, float width, float length, float yaw, Color c)
    {
        var m = MeshFactory.Box("g", new Vector3(width, 0.05f, length));
        Put(glow, m, At(Vector3.One, Turn(0f, yaw, 0f), center + new Vector3(0f, 0.14f, 0f)), c);
    }

    public void Conifer(Vector3 foot, float height, Color leaves, Color bark, Color? tips = null)
    {
        float r = height * 0.26f;
        Frustum(foot, r * 0.22f, r * 0.18f, height * 0.22f, 5, bark);
        for (int tier = 0; tier < 3; tier++)
        {
            float y = height * (0.18f + tier * 0.24f);
            float rr = r * (1f - tier * 0.26f);
            var col = tips is { } t && tier == 2 ? t : Color.Lerp(leaves, Color.Black, 0.08f * tier);
            Frustum(foot + new Vector3(0f, y, 0f), rr, 0f, height * 0.42f, 7, col, Rand(0f, 1f));
            if (tips is { } snow && tier < 2)
                Frustum(foot + new Vector3(0f, y + height * 0.28f, 0f), rr * 0.36f, 0f, height * 0.14f, 7, snow, Rand(0f, 1f));
        }
    }

    public void RoundTree(Vector3 foot, float height, Color leaves, Color light, Color bark)
    {
        Frustum(foot, height * 0.07f, height * 0.05f, height * 0.5f, 5, bark);
        float r = height * 0.3f;
        Lump(foot + new Vector3(0f, height * 0.42f, 0f), r, 1.1f, leaves);
        Lump(foot + new Vector3(r * 0.4f, height * 0.62f, -r * 0.2f), r * 0.62f, 1f, light);
    }

    private const float Degrees = 180f / MathF.PI;

    // The game's own euler order (z, then x, then y), and its portable matrix: every machine builds the same world.
    private static Quaternion Turn(float pitch, float yaw, float roll) => Euler.ToQuaternion(pitch * Degrees, yaw * Degrees, roll * Degrees);

    private static Matrix4x4 At(Vector3 scale, Quaternion turn, Vector3 position) => PortableMath.ScaleRotateTranslate(scale, turn, position);

    private static void Put(MeshBuilder into, Mesh m, Matrix4x4 at, Color? tint) => into.Append(m, at, tint);
}
