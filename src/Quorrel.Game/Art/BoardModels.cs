using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Targets;

namespace Quorrel.Game.Art;

/// <summary>The outline of a board: a round disc, a polygon with flat sides, or a square of planks.</summary>
public enum BoardShape { Round, Polygon, Planks }

/// <summary>How one board looks. Sizes in world units at rest; the face is the model's +y side.</summary>
public sealed record BoardDesign(string templateName, BoardShape shape, int sides, float radius, float thickness,
    Color body, Color rim, Color[] face, Color bugColor, bool glowingFace = false);

/// <summary>
/// Every board of the shop as a procedural model, registered as an "Obstacle" pool template: root (the pooled
/// object, position and scale) / pivot (orientation) / board (behaviour, collider) / bug, plus the streak effect.
/// The root rests at <see cref="Obstacle.ShownScale"/>, so models and the bug are built a scale up under it.
/// </summary>
public static class BoardModels
{
    public const string PoolName = "Obstacle";
    public const string DefaultBoard = "Board_Oak";
    /// <summary>Size of the board collider and face, so every board throws alike.</summary>
    public const float Radius = 2.7f;
    public const float Thickness = 0.45f;
    /// <summary>Where the bug sits on the face, from its centre (world units, x right, y up).</summary>
    public static readonly Vector2 BugSpot = new(0.95f, 0.75f);
    public const float BugColliderRadius = 0.42f;

    public static readonly BoardDesign[] Designs =
    [
        // A slice of an oak log: dark bark, pale sapwood, growth rings.
        new("Board_Oak", BoardShape.Round, 40, Radius, Thickness, Color.FromHex("#6B4526"), Color.FromHex("#4A2F1A"),
            [Color.FromHex("#C4945C"), Color.FromHex("#B07E48"), Color.FromHex("#C99B63"), Color.FromHex("#A47040"), Color.FromHex("#BC8A52"), Color.FromHex("#8A5A2E")],
            Color.FromHex("#3FB24A")),
        // Pine planks nailed into a square, a painted blue stripe across.
        new("Board_Pine", BoardShape.Planks, 4, Radius, Thickness, Color.FromHex("#E3C27E"), Color.FromHex("#9C7440"),
            [Color.FromHex("#EBCD8E"), Color.FromHex("#E0BF7C"), Color.FromHex("#2F6DB5"), Color.FromHex("#3A3A3A")],
            Color.FromHex("#E24B3B")),
        // A straw archery target with painted rings.
        new("Board_Target", BoardShape.Round, 48, Radius, Thickness, Color.FromHex("#D8C07A"), Color.FromHex("#8E7440"),
            [Color.FromHex("#F4F1EA"), Color.FromHex("#262A33"), Color.FromHex("#2E7CD6"), Color.FromHex("#D63A2E"), Color.FromHex("#F2C230")],
            Color.FromHex("#7A3FC2")),
        // A carved octagonal millstone with a rune across its face.
        new("Board_Stone", BoardShape.Polygon, 8, Radius, Thickness, Color.FromHex("#8C9096"), Color.FromHex("#5F6369"),
            [Color.FromHex("#A3A7AD"), Color.FromHex("#5A5E64")],
            Color.FromHex("#F2A93B")),
        // A hexagonal slab of ice with a frosted core and white cracks.
        new("Board_Ice", BoardShape.Polygon, 6, Radius, Thickness, Color.FromHex("#9FD8F0"), Color.FromHex("#6FB6DA"),
            [Color.FromHex("#C9EEFB"), Color.FromHex("#F4FCFF")],
            Color.FromHex("#1F3F8F")),
        // Dark basalt with glowing lava in its cracks and core.
        new("Board_Lava", BoardShape.Round, 28, Radius, Thickness, Color.FromHex("#352A2C"), Color.FromHex("#1A1416"),
            [Color.FromHex("#FF7A1A"), Color.FromHex("#FFC247"), Color.FromHex("#4E3B36")],
            Color.FromHex("#5CE0D0"), glowingFace: true),
    ];

    public static BoardDesign? Find(string templateName)
    {
        foreach (var d in Designs) if (d.templateName == templateName) return d;
        return null;
    }

    /// <summary>Registers every board as a template of the "Obstacle" pool.</summary>
    public static void RegisterTemplates(Scene scene)
    {
        foreach (var d in Designs)
        {
            var design = d;
            scene.pools.RegisterTemplate(design.templateName, s => Build(s, design));
        }
    }

    /// <summary>
    /// Takes a board of the named template from the pool; a name the scene lacks falls back to the default board,
    /// with one warning per missing name.
    /// </summary>
    public static Obstacle? Spawn(Scene scene, string templateName)
    {
        if (!scene.pools.HasTemplate(templateName))
        {
            if (WarnedMissing.Add(templateName))
                Log.Warning($"[BoardModels] No board template \"{templateName}\"; using \"{DefaultBoard}\" instead.");
            templateName = DefaultBoard;
        }
        var go = scene.pools[PoolName].Spawn(templateName);
        return go?.GetComponentInChildren<Obstacle>();
    }

    private static readonly HashSet<string> WarnedMissing = new(StringComparer.Ordinal);

    /// <summary>A whole board: root, pivot, board with collider and behaviour, bug, streak effect.</summary>
    public static GameObject Build(Scene scene, BoardDesign d)
    {
        var root = scene.CreateObject(d.templateName, active: false);
        root.transform.localScale = Vector3.Zero;
        var pivot = scene.CreateObject("Pivot", root.transform);
        pivot.transform.localRotation = Euler.ToQuaternion(new Vector3(-90f, 0f, 0f));
        var board = scene.CreateObject("Board", pivot.transform);
        board.tag = "Obstacle";

        var model = BuildModel(scene, d, board.transform);
        model.transform.localScale = new Vector3(1f / Obstacle.ShownScale);

        Collider col;
        if (d.shape == BoardShape.Planks)
        {
            float side = PlankSide(d);
            var box = board.AddComponent<BoxCollider>();
            box.size = new Vector3(side, d.thickness, side);
            col = box;
        }
        else
        {
            var cyl = board.AddComponent<CylinderCollider>();
            cyl.radius = d.radius;
            cyl.height = d.thickness;
            col = cyl;
        }
        col.isTrigger = true;

        var bugObj = BuildBug(scene, d, board.transform);
        var bug = bugObj.GetComponent<Bug>()!;

        var streak = scene.CreateObject("StreakSFX", pivot.transform, active: false);
        streak.transform.localScale = new Vector3(1f / Obstacle.ShownScale);
        var fx = streak.AddComponent<ParticleEffect>();
        // Sparks over the face, and flames licking off the rim from a ring of small emitters, while a streak runs.
        StreakFlames(fx, 30f, d.radius * 0.6f, 0.22f);
        for (int i = 0; i < StreakRimEmitters; i++)
        {
            float a = i * MathF.Tau / StreakRimEmitters;
            var flame = scene.CreateObject("Flame", streak.transform);
            // On the rim: the face spans the pivot's x and z, and this object is at world size.
            flame.transform.localPosition = new Vector3(PortableMath.Cos(a) * d.radius, 0f, PortableMath.Sin(a) * d.radius);
            StreakFlames(flame.AddComponent<ParticleEffect>(), 22f, 0.12f, 0.34f);
        }

        var obstacle = board.AddComponent<Obstacle>();
        obstacle._collider = col;
        obstacle._bugController = bug;
        obstacle.parent = root.transform;
        obstacle.StreakSFX = fx;

        var chips = scene.CreateObject("Chips", board.transform);
        chips.transform.localScale = new Vector3(1f / Obstacle.ShownScale);
        var feel = board.AddComponent<Quorrel.Game.Effects.BoardHitFeel>();
        feel.model = model.transform;
        feel.chips = Chips(chips.AddComponent<ParticleEffect>(), d);
        return root;
    }

    private const int StreakRimEmitters = 10;

    // Splinters in the board's own colours (its face, body and rim), bursting toward the thrower and dropping fast;
    // a glowing face throws embers instead.
    private static ParticleEffect Chips(ParticleEffect fx, BoardDesign d)
    {
        fx.playOnEnable = false;
        fx.burstCount = 34;
        fx.duration = 0.05f;
        fx.maxParticles = 40;
        fx.radius = 0.15f;
        fx.minSpeed = 3f;
        fx.maxSpeed = 7.5f;
        fx.minLifetime = 0.35f;
        fx.maxLifetime = 0.7f;
        fx.startSize = 0.2f;
        fx.endSize = 0.12f;
        fx.startColor = d.glowingFace ? d.face[0] : Color.Lerp(d.face[0], Color.White, 0.15f);
        fx.endColor = d.body.WithAlpha(0f);
        fx.gravity = new Vector3(0f, -14f, 0f);
        if (!d.glowingFace)
        {
            fx.solid = true;
            var shades = new Color[d.face.Length + 2];
            // Split wood shows paler than its weathered face, so the chips stand off the face they fly from.
            for (int i = 0; i < d.face.Length; i++) shades[i] = Color.Lerp(d.face[i], Color.White, 0.3f);
            shades[^2] = d.body;
            shades[^1] = d.rim;
            fx.colors = shades;
        }
        return fx;
    }

    private static void StreakFlames(ParticleEffect fx, float rate, float radius, float size)
    {
        fx.loop = true;
        fx.rate = rate;
        fx.maxParticles = 48;
        fx.radius = radius;
        fx.minSpeed = 0.4f;
        fx.maxSpeed = 1.2f;
        fx.minLifetime = 0.35f;
        fx.maxLifetime = 0.7f;
        fx.startSize = size;
        fx.endSize = size * 0.15f;
        fx.startColor = new Color(1f, 0.86f, 0.3f, 1f);
        fx.endColor = new Color(1f, 0.3f, 0.05f, 0f);
        fx.gravity = new Vector3(0f, 3.5f, 0f);
    }

    private static float PlankSide(BoardDesign d) => d.radius * 1.45f;

    /// <summary>The board's look alone, at world size, face toward +y.</summary>
    public static GameObject BuildModel(Scene scene, BoardDesign d, Transform? parent = null)
    {
        var model = scene.CreateObject(d.templateName + " model", parent);
        model.AddComponent<MeshRenderer>().mesh = d.shape switch
        {
            BoardShape.Planks => PlankMesh(d),
            _ => DiscMesh(d),
        };
        if (d.glowingFace)
        {
            var glow = scene.CreateObject("Glow", model.transform);
            var r = glow.AddComponent<MeshRenderer>();
            r.mesh = LavaGlowMesh(d);
            r.unlit = true;
        }
        return model;
    }

    // Round and many-sided boards: a body with a rim band, then the face pattern in thin layers a hair proud of it.
    private static Mesh DiscMesh(BoardDesign d)
    {
        var b = new MeshBuilder(d.templateName);
        int n = d.sides;
        float h = d.thickness, top = h * 0.5f;
        // A rim a little wider than the face: bark, the straw's binding, the stone's bevel.
        b.Append(MeshFactory.Frustum("rim", d.radius, d.radius * 0.96f, h, n, d.rim, d.body), Matrix4x4.Identity);
        switch (d.templateName)
        {
            case "Board_Oak":
                for (int i = 0; i < d.face.Length; i++)
                {
                    float r = d.radius * (0.9f - i * 0.15f);
                    Layer(b, r, n, d.face[i], top, i + 1);
                }
                // A radial crack from the heart outward.
                Strip(b, new Vector2(0.05f, 0.05f), new Vector2(1.3f, -0.9f), 0.06f, top + FaceLayer * 7 + 0.002f, Color.FromHex("#6E4524"));
                break;
            case "Board_Target":
                for (int i = 0; i < d.face.Length; i++)
                {
                    float r = d.radius * (0.88f - i * 0.17f);
                    Layer(b, r, n, d.face[i], top, i + 1);
                }
                break;
            case "Board_Stone":
                Layer(b, d.radius * 0.82f, n, d.face[0], top, 1);
                // A carved cross of grooves, the rune of the mill.
                Strip(b, new Vector2(-1.4f, 0f), new Vector2(1.4f, 0f), 0.16f, top + FaceLayer * 2 + 0.002f, d.face[1]);
                Strip(b, new Vector2(0f, -1.4f), new Vector2(0f, 1.4f), 0.16f, top + FaceLayer * 2 + 0.002f, d.face[1]);
                Layer(b, 0.38f, n, d.face[1], top, 3);
                Layer(b, 0.26f, n, d.face[0], top, 4);
                break;
            case "Board_Ice":
                Layer(b, d.radius * 0.72f, n, d.face[0], top, 1);
                Layer(b, d.radius * 0.34f, n, d.face[1], top, 2);
                Strip(b, new Vector2(-0.2f, 0.3f), new Vector2(-1.5f, 1.0f), 0.05f, top + FaceLayer * 2 + 0.002f, d.face[1]);
                Strip(b, new Vector2(0.25f, -0.2f), new Vector2(1.2f, -1.3f), 0.05f, top + FaceLayer * 2 + 0.002f, d.face[1]);
                Strip(b, new Vector2(-0.1f, -0.3f), new Vector2(-0.6f, -1.7f), 0.04f, top + FaceLayer * 2 + 0.002f, d.face[1]);
                break;
            case "Board_Lava":
                Layer(b, d.radius * 0.9f, n, d.face[2], top, 1);
                break;
            default:
                for (int i = 0; i < d.face.Length; i++)
                    Layer(b, d.radius * (0.85f - i * 0.2f), n, d.face[i], top, i + 1);
                break;
        }
        return b.Build(null);
    }

    // Glowing cracks and core: drawn unlit so they shine whatever the light.
    private static Mesh LavaGlowMesh(BoardDesign d)
    {
        var b = new MeshBuilder(d.templateName + " glow");
        float y = d.thickness * 0.5f + 0.02f;
        b.Append(MeshFactory.Cylinder("core", 0.42f, 0.004f, 20, d.face[1]), Lift(y + 0.012f));
        b.Append(MeshFactory.Cylinder("halo", 0.6f, 0.004f, 20, d.face[0]), Lift(y));
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f + 0.3f;
            var dir = new Vector2(PortableMath.Cos(a), PortableMath.Sin(a));
            var bend = new Vector2(-dir.Y, dir.X) * (i % 2 == 0 ? 0.25f : -0.2f);
            Vector2 mid = dir * 1.1f + bend;
            Strip(b, dir * 0.5f, mid, 0.09f, y, d.face[0]);
            Strip(b, mid, dir * 1.9f, 0.06f, y, d.face[0]);
        }
        return b.Build(null);
    }

    // Square of vertical planks with dark gaps, a painted stripe across and nail heads.
    private static Mesh PlankMesh(BoardDesign d)
    {
        var b = new MeshBuilder(d.templateName);
        float side = PlankSide(d), h = d.thickness, top = h * 0.5f;
        int planks = 4;
        float w = side / planks;
        // Battens behind hold the planks together and show at the edges.
        b.Append(MeshFactory.Box("back", new Vector3(side * 0.98f, h * 0.6f, side * 0.98f), d.face[3]), Lift(-h * 0.15f));
        for (int i = 0; i < planks; i++)
        {
            float x = -side * 0.5f + w * (i + 0.5f);
            float len = side * (i % 2 == 0 ? 1f : 0.97f);
            b.Append(MeshFactory.Box("plank", new Vector3(w * 0.94f, h, len), i % 2 == 0 ? d.face[0] : d.face[1]), Matrix4x4.CreateTranslation(x, 0f, 0f));
            // Grain lines along each plank.
            for (int g = 0; g < 2; g++)
                Strip(b, new Vector2(x - w * 0.2f + g * w * 0.35f, -len * 0.45f), new Vector2(x - w * 0.15f + g * w * 0.3f, len * 0.45f), 0.025f, top + 0.004f, d.rim);
            foreach (float nz in new[] { -side * 0.38f, side * 0.38f })
                b.Append(MeshFactory.Cylinder("nail", 0.05f, 0.01f, 8, Color.FromHex("#55585E")), Matrix4x4.CreateTranslation(x, top + 0.01f, nz));
        }
        Strip(b, new Vector2(-side * 0.5f, 0.05f), new Vector2(side * 0.5f, 0.05f), 0.42f, top + 0.008f, d.face[2]);
        return b.Build(null);
    }

    /// <summary>Height of one painted layer of a face pattern; layers stack solid, so no gap shows at any angle.</summary>
    private const float FaceLayer = 0.012f;
    /// <summary>The face pattern's highest point above the board's face, where the bug stands.</summary>
    public const float FaceRelief = FaceLayer * 7 + 0.004f;

    // The k-th layer of a face pattern (1 = lying on the face).
    private static void Layer(MeshBuilder b, float radius, int sides, Color color, float top, int k) =>
        b.Append(MeshFactory.Cylinder("layer", radius, FaceLayer, sides, color), Lift(top + FaceLayer * (k - 0.5f)));

    private static Matrix4x4 Lift(float y) => Matrix4x4.CreateTranslation(0f, y, 0f);

    // A flat band on the face from a to b (face coordinates: model x, and the face's other axis, model z).
    private static void Strip(MeshBuilder b, Vector2 a, Vector2 c, float width, float y, Color color)
    {
        Vector2 dir = c - a;
        if (dir.LengthSquared() < 1e-8f) return;
        Vector2 n = Vector2.Normalize(new Vector2(-dir.Y, dir.X)) * (width * 0.5f);
        Vector3 P(Vector2 p) => new(p.X, y, p.Y);
        // Seen from +y, clockwise.
        Vector3 p0 = P(a - n), p1 = P(a + n), p2 = P(c + n), p3 = P(c - n);
        Vector3 faceNormal = Vector3.Cross(p2 - p0, p1 - p0);
        if (faceNormal.Y < 0f) b.Quad(p0, p1, p2, p3, Vector3.UnitY, color);
        else b.Quad(p3, p2, p1, p0, Vector3.UnitY, color);
    }

    /// <summary>The bug on a board: collider and behaviour, a live crawler and a dead, squashed look.</summary>
    public static GameObject BuildBug(Scene scene, BoardDesign d, Transform board)
    {
        var bugObj = scene.CreateObject("Bug", board);
        // Face coordinates (x right, y up) are the board's x and z; the face is its +y.
        bugObj.transform.localPosition = new Vector3(BugSpot.X, d.thickness * 0.5f + FaceRelief, BugSpot.Y) / Obstacle.ShownScale;
        var col = bugObj.AddComponent<SphereCollider>();
        col.radius = BugColliderRadius;
        col.center = new Vector3(0f, 0.1f, 0f);
        col.isTrigger = true;
        var bug = bugObj.AddComponent<Bug>();
        bug.collider = col;

        var live = BuildBugLook(scene, d.bugColor, dead: false, bugObj.transform);
        var dead = BuildBugLook(scene, d.bugColor, dead: true, bugObj.transform);
        dead.SetActive(false);
        bug.bug = live;
        bug.bugDead = dead;
        return bugObj;
    }

    /// <summary>A six-legged crawler; the dead one is flattened, drained of colour, legs splayed, on a splat.</summary>
    public static GameObject BuildBugLook(Scene scene, Color color, bool dead, Transform? parent = null)
    {
        var look = scene.CreateObject(dead ? "BugDead" : "BugLive", parent);
        look.transform.localScale = new Vector3(1f / Obstacle.ShownScale);
        // The bug walks across the face, head toward the face's +z (up on screen), tilted a little.
        var body = scene.CreateObject("Body", look.transform);
        body.transform.localEulerAngles = new Vector3(0f, dead ? 70f : 25f, 0f);
        Color shell = dead ? Color.Lerp(color, Color.FromHex("#7A746C"), 0.8f) : color;
        Color dark = dead ? Color.FromHex("#3E3A36") : Color.FromHex("#1E1E22");
        float squash = dead ? 0.3f : 1f;
        // Parts of one colour share one mesh: one upload each, not one per part.
        var darkSphere = UnitSphere(dark);
        var darkBox = UnitBox(dark);

        if (dead)
        {
            var splat = scene.CreateObject("Splat", body.transform);
            splat.transform.localPosition = new Vector3(0f, 0.008f, 0f);
            splat.AddComponent<MeshRenderer>().mesh = SplatMesh();
        }

        var shellObj = scene.CreateObject("Shell", body.transform);
        shellObj.transform.localPosition = new Vector3(0f, 0.12f * squash, 0f);
        shellObj.transform.localScale = new Vector3(0.22f, 0.12f * squash, 0.3f);
        shellObj.AddComponent<MeshRenderer>().mesh = UnitSphere(shell);
        var head = scene.CreateObject("Head", body.transform);
        head.transform.localPosition = new Vector3(0f, 0.1f * squash, 0.3f);
        head.transform.localScale = new Vector3(0.12f, 0.09f * squash, 0.11f);
        head.AddComponent<MeshRenderer>().mesh = darkSphere;
        // A stripe down the shell and two spots give the live bug a face-on silhouette to spot.
        var stripe = scene.CreateObject("Stripe", body.transform);
        stripe.transform.localPosition = new Vector3(0f, 0.235f * squash, 0f);
        stripe.transform.localScale = new Vector3(0.015f, 0.01f, 0.26f);
        stripe.AddComponent<MeshRenderer>().mesh = darkBox;
        foreach (float sx in new[] { -0.1f, 0.1f })
        {
            var spot = scene.CreateObject("Spot", body.transform);
            spot.transform.localPosition = new Vector3(sx, 0.2f * squash, -0.05f);
            spot.transform.localScale = new Vector3(0.05f, 0.03f, 0.05f);
            spot.AddComponent<MeshRenderer>().mesh = darkSphere;
        }
        if (!dead)
        {
            var white = UnitSphere(Color.White);
            foreach (float ex in new[] { -0.05f, 0.05f })
            {
                var eye = scene.CreateObject("Eye", head.transform);
                eye.transform.localPosition = new Vector3(ex * 8f, 0.5f, 0.55f);
                eye.transform.localScale = new Vector3(0.35f);
                eye.AddComponent<MeshRenderer>().mesh = white;
            }
        }

        var crawl = dead ? null : look.AddComponent<BugCrawl>();
        AddLegs(scene, body.transform, head.transform, darkBox, squash, dead, crawl);
        if (crawl is not null) crawl.body = body.transform;
        return look;
    }

    // Three legs and an antenna a side; the live bug's crawl swings the legs in two sets of three.
    private static void AddLegs(Scene scene, Transform body, Transform head, Mesh legMesh, float squash, bool dead, BugCrawl? crawl)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++)
            {
                var hip = scene.CreateObject("Leg", body);
                hip.transform.localPosition = new Vector3(side * 0.16f, 0.06f * squash, 0.14f - i * 0.14f);
                float spread = (i - 1) * 30f * side;
                hip.transform.localEulerAngles = new Vector3(0f, spread, dead ? side * 8f : side * -25f);
                var leg = scene.CreateObject("Segment", hip.transform);
                leg.transform.localPosition = new Vector3(side * 0.14f, 0f, 0f);
                leg.transform.localScale = new Vector3(0.28f, 0.03f, 0.035f);
                leg.AddComponent<MeshRenderer>().mesh = legMesh;
                crawl?.AddLeg(hip.transform, i % 2 == 0 ? side : -side);
            }
            var antenna = scene.CreateObject("Antenna", head);
            antenna.transform.localPosition = new Vector3(side * 0.35f, 0.5f, 0.9f);
            antenna.transform.localEulerAngles = new Vector3(-20f, side * 30f, 0f);
            antenna.transform.localScale = new Vector3(0.12f, 0.12f, 1.6f);
            antenna.AddComponent<MeshRenderer>().mesh = legMesh;
        }
    }

    private static Mesh UnitSphere(Color c) => MeshFactory.Sphere("bug part", 1f, 8, 12, c);

    private static Mesh UnitBox(Color c) => MeshFactory.Box("bug leg", Vector3.One, c);

    private static Mesh SplatMesh()
    {
        var b = new MeshBuilder("splat");
        var c = Color.FromHex("#B8CC45");
        b.Append(MeshFactory.Cylinder("splat", 0.5f, 0.004f, 14, c), Matrix4x4.Identity);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f + 0.4f;
            float r = i % 2 == 0 ? 0.66f : 0.58f;
            b.Append(MeshFactory.Cylinder("drop", i % 2 == 0 ? 0.09f : 0.06f, 0.004f, 8, c), Matrix4x4.CreateTranslation(PortableMath.Cos(a) * r, 0f, PortableMath.Sin(a) * r));
        }
        return b.Build(null);
    }
}

/// <summary>The live bug's scuttle: legs swing in two alternating sets and the body sways, on game time.</summary>
public sealed class BugCrawl : Component
{
    private const int MaxLegs = 6;
    private readonly Transform[] _legs = new Transform[MaxLegs];
    private readonly Quaternion[] _rest = new Quaternion[MaxLegs];
    private readonly float[] _phase = new float[MaxLegs];
    private int _count;
    public Transform? body;
    private Quaternion _bodyRest = Quaternion.Identity;
    public float stepsPerSecond = 2.2f;

    public void AddLeg(Transform hip, int phaseSign)
    {
        if (_count == MaxLegs) return;
        _legs[_count] = hip;
        _rest[_count] = hip.localRotation;
        _phase[_count] = phaseSign > 0 ? 0f : MathF.PI;
        _count++;
    }

    protected override void Start()
    {
        if (body is not null) _bodyRest = body.localRotation;
    }

    protected override void Update()
    {
        float t = time.time * stepsPerSecond * MathF.Tau;
        for (int i = 0; i < _count; i++)
        {
            float swing = PortableMath.Sin(t + _phase[i]) * 0.35f;
            _legs[i].localRotation = _rest[i] * PortableMath.AxisAngle(Vector3.UnitY, swing);
        }
        if (body is not null)
            body.localRotation = _bodyRest * PortableMath.AxisAngle(Vector3.UnitY, PortableMath.Sin(t * 0.25f) * 0.2f);
    }
}
