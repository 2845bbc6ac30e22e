using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Throwing;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Art;

/// <summary>How one knife looks: blade outline (x across, y along, tip at the top), guard, handle, pommel.</summary>
public sealed record KnifeDesign(
    string templateName,
    Vector2[] blade, float bladeThickness, Color bladeColor, Color edgeColor,
    Vector3 guardSize, Color guardColor,
    float handleRadius, float handleLength, Color handleColor,
    float pommelRadius, Color pommelColor,
    int handleSides = 10, Color? handleBand = null);

/// <summary>Every knife of the shop as a procedural model, registered as a "Knife" pool template.</summary>
public static class KnifeModels
{
    // Blades start at the guard (y = 0) and end at the knife's tip; handles run down to the handle end.
    private const float Scale = ThrowingLayout.KnifeModelScale;
    private static readonly float Tip = ThrowingLayout.KnifeTip.Y / Scale;
    private static readonly float HandleEnd = ThrowingLayout.KnifeHandleEnd.Y / Scale;

    public static readonly KnifeDesign[] Designs =
    [
        new("Knife_Classic",
            [new(-0.075f, 0f), new(0.075f, 0f), new(0.075f, 0.6f), new(0f, Tip)], 0.025f,
            Color.FromHex("#A9B3BF"), Color.FromHex("#F5F8FB"),
            new(0.28f, 0.06f, 0.08f), Color.FromHex("#C3CAD3"),
            0.05f, 0.7f, Color.FromHex("#3A2218"), 0.065f, Color.FromHex("#C3CAD3"), 10, Color.FromHex("#7A4A2C")),
        new("Knife_Hunter",
            [new(-0.06f, 0f), new(0.09f, 0f), new(0.1f, 0.45f), new(0.03f, Tip), new(-0.06f, 0.55f)], 0.03f,
            Color.FromHex("#9AA5B1"), Color.FromHex("#E8EDF2"),
            new(0.3f, 0.07f, 0.1f), Color.FromHex("#D2A24A"),
            0.055f, 0.72f, Color.FromHex("#2F4A2A"), 0.07f, Color.FromHex("#D2A24A"), 8),
        new("Knife_Cleaver",
            [new(-0.14f, 0f), new(0.14f, 0f), new(0.16f, 0.7f), new(0.1f, Tip), new(-0.14f, Tip)], 0.03f,
            Color.FromHex("#9EA7B1"), Color.FromHex("#DCE2E8"),
            new(0.32f, 0.05f, 0.07f), Color.FromHex("#2B2B2B"),
            0.05f, 0.72f, Color.FromHex("#1E1E1E"), 0.055f, Color.FromHex("#C0C0C0"), 6),
        new("Knife_Dagger",
            [new(-0.07f, 0f), new(0.07f, 0f), new(0.035f, 0.6f), new(0f, Tip), new(-0.035f, 0.6f)], 0.035f,
            Color.FromHex("#B4BDC8"), Color.FromHex("#FFFFFF"),
            new(0.4f, 0.06f, 0.06f), Color.FromHex("#E0B640"),
            0.045f, 0.68f, Color.FromHex("#7A1E2A"), 0.08f, Color.FromHex("#C9A23A")),
        new("Knife_Kunai",
            [new(-0.02f, 0f), new(0.02f, 0f), new(0.11f, 0.35f), new(0f, Tip), new(-0.11f, 0.35f)], 0.03f,
            Color.FromHex("#3A3F47"), Color.FromHex("#8A939E"),
            new(0.08f, 0.04f, 0.08f), Color.FromHex("#2A2D33"),
            0.035f, 0.7f, Color.FromHex("#B23A3A"), 0.09f, Color.FromHex("#2A2D33"), 6),
        new("Knife_Machete",
            [new(-0.07f, 0f), new(0.07f, 0f), new(0.12f, 0.6f), new(0.04f, Tip), new(-0.08f, 0.75f)], 0.025f,
            Color.FromHex("#A8B0A0"), Color.FromHex("#D6DDCF"),
            new(0.18f, 0.05f, 0.09f), Color.FromHex("#3C3C3C"),
            0.055f, 0.72f, Color.FromHex("#1F1F1C"), 0.06f, Color.FromHex("#3C3C3C"), 8, Color.FromHex("#E07A1E")),
        new("Knife_Karambit",
            [new(-0.05f, 0f), new(0.08f, 0f), new(0.14f, 0.3f), new(0.12f, 0.6f), new(0.02f, Tip), new(-0.02f, 0.55f)], 0.03f,
            Color.FromHex("#6C7A89"), Color.FromHex("#C3CDD7"),
            new(0.14f, 0.08f, 0.09f), Color.FromHex("#1F2933"),
            0.05f, 0.7f, Color.FromHex("#2E6F95"), 0.09f, Color.FromHex("#C3CDD7"), 12),
        new("Knife_Katana",
            [new(-0.045f, 0f), new(0.045f, 0f), new(0.045f, 0.72f), new(0.0f, Tip), new(-0.045f, 0.78f)], 0.02f,
            Color.FromHex("#BCC4CE"), Color.FromHex("#FFFFFF"),
            new(0.2f, 0.03f, 0.2f), Color.FromHex("#1A1A1A"),
            0.04f, 0.74f, Color.FromHex("#F2F2F2"), 0.045f, Color.FromHex("#1A1A1A"), 6, Color.FromHex("#1A1A1A")),
        new("Knife_Golden",
            [new(-0.085f, 0f), new(0.085f, 0f), new(0.06f, 0.6f), new(0f, Tip), new(-0.06f, 0.6f)], 0.03f,
            Color.FromHex("#E8B923"), Color.FromHex("#FFE27A"),
            new(0.34f, 0.07f, 0.09f), Color.FromHex("#B8860B"),
            0.05f, 0.7f, Color.FromHex("#5B2C83"), 0.075f, Color.FromHex("#FFD700")),
    ];

    public static KnifeDesign? Find(string templateName)
    {
        foreach (var d in Designs) if (d.templateName == templateName) return d;
        return null;
    }

    /// <summary>Registers every knife as a template of the "Knife" pool.</summary>
    public static void RegisterTemplates(Scene scene)
    {
        foreach (var d in Designs)
        {
            var design = d;
            scene.pools.RegisterTemplate(design.templateName, s => Build(s, design));
        }
    }

    /// <summary>The model alone (no physics, no behaviour), for galleries and icons.</summary>
    public static GameObject BuildModel(Scene scene, KnifeDesign d, Transform? parent = null)
    {
        var model = scene.CreateObject(d.templateName + " model", parent);
        var blade = scene.CreateObject("Blade", model.transform);
        blade.AddComponent<MeshRenderer>().mesh = BladeMesh(d);
        var guard = scene.CreateObject("Guard", model.transform);
        guard.transform.localPosition = new Vector3(0f, -d.guardSize.Y * 0.5f, 0f);
        guard.AddComponent<MeshRenderer>().mesh = MeshFactory.Box(d.templateName + " guard", d.guardSize, d.guardColor);
        var handle = scene.CreateObject("Handle", model.transform);
        float handleTop = -d.guardSize.Y;
        handle.transform.localPosition = new Vector3(0f, handleTop - d.handleLength * 0.5f, 0f);
        handle.AddComponent<MeshRenderer>().mesh = HandleMesh(d);
        var pommel = scene.CreateObject("Pommel", model.transform);
        pommel.transform.localPosition = new Vector3(0f, HandleEnd + d.pommelRadius * 0.6f, 0f);
        pommel.AddComponent<MeshRenderer>().mesh = MeshFactory.Sphere(d.templateName + " pommel", d.pommelRadius, 8, 12, d.pommelColor);
        return model;
    }

    /// <summary>A whole knife: model, model points, body, colliders, swipe reader, trail and effects.</summary>
    public static GameObject Build(Scene scene, KnifeDesign d)
    {
        var root = scene.CreateObject(d.templateName, active: false);
        root.tag = "Knife";
        var model = BuildModel(scene, d, root.transform);
        model.transform.localScale = new Vector3(Scale);

        var start = scene.CreateObject("startOfKnife", root.transform);
        start.transform.localPosition = ThrowingLayout.KnifeHandleEnd;
        var end = scene.CreateObject("endOfKnife", root.transform);
        end.transform.localPosition = ThrowingLayout.KnifeTip;
        var bladeEnd = scene.CreateObject("endOfBlade", root.transform);
        bladeEnd.transform.localPosition = ThrowingLayout.KnifeTip;

        var rb = AddBody(scene, root);
        // A band across the blade near its tip: the flip is seen edge-on from behind, so the band gives it width.
        var trail = bladeEnd.AddComponent<TrailRenderer>();
        trail.width = 0.22f * Scale;
        trail.lifetime = 0.25f;
        trail.color = new Color(0.92f, 0.96f, 1f, 0.6f);
        var sb = SpeedBonusSparks(scene, root.transform);
        var hx = HitSparks(scene, root.transform);

        var swipe = root.AddComponent<KnifeThrowSwipe>();
        var knife = root.AddComponent<KnifeThrowBehavior>();
        knife.KnifeThrowSwipe = swipe;
        knife.knifeRigid = rb;
        knife.knifeObj = root;
        knife.startOfKnife = start.transform;
        knife.endOfKnife = end.transform;
        knife.endOfBlade = bladeEnd.transform;
        knife.bladeTrail = trail;
        knife.speedBonusSFX = sb;
        knife.hitSFX = hx;
        knife.startPos = SceneLayout.KnifeStartPosition;
        knife.startRot = ThrowingLayout.KnifeStartRotation;
        knife.angleRemain = ThrowingLayout.KnifeAngleRemain;
        swipe._knifeThrowBehavior = knife;
        var pose = root.AddComponent<Quorrel.Game.Effects.StuckKnifePose>();
        pose.model = model.transform;
        pose.tipLength = ThrowingLayout.KnifeTip.Y;
        pose.handleEnd = ThrowingLayout.KnifeHandleEnd.Y;
        pose.lightDirection = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(SceneLayout.LightEuler));
        // The last part of the model, so a look-alike copies it with the rest.
        var shadow = scene.CreateObject("Shadow", model.transform).AddComponent<MeshRenderer>();
        shadow.mesh = ShadowMesh();
        shadow.transparent = true;
        shadow.unlit = true;
        shadow.enabled = false;
        pose.shadow = shadow;
        return root;
    }

    // The body the physics throws, and the part of the blade that may stick: the board reacts to that one.
    private static Rigidbody AddBody(Scene scene, GameObject root)
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = ThrowingLayout.KnifeMass;
        rb.continuous = true;
        rb.isKinematic = true;
        var body = root.AddComponent<BoxCollider>();
        body.size = new Vector3(0.16f, Tip - HandleEnd, 0.08f) * Scale;
        body.center = new Vector3(0f, (Tip + HandleEnd) * 0.5f, 0f) * Scale;

        var sticker = scene.CreateObject("triggerKnife", root.transform);
        sticker.tag = "triggerKnife";
        sticker.transform.localPosition = new Vector3(0f, Tip - 0.2f, 0f) * Scale;
        var stickCol = sticker.AddComponent<BoxCollider>();
        stickCol.size = new Vector3(0.14f, 0.4f, 0.08f) * Scale;
        stickCol.isTrigger = true;
        return rb;
    }

    // Embers rising along the blade while the speed bonus lasts.
    private static ParticleEffect SpeedBonusSparks(Scene scene, Transform root)
    {
        var speedBonus = scene.CreateObject("speedBonusSFX", root, active: false);
        speedBonus.transform.localPosition = new Vector3(0f, Tip * 0.5f * Scale, 0f);
        var sb = speedBonus.AddComponent<ParticleEffect>();
        sb.loop = true;
        sb.rate = 60f;
        sb.radius = 0.35f;
        sb.minSpeed = 0.2f;
        sb.maxSpeed = 0.8f;
        sb.minLifetime = 0.25f;
        sb.maxLifetime = 0.5f;
        sb.startSize = 0.12f;
        sb.endSize = 0.02f;
        sb.inheritVelocity = 0.5f;
        sb.startColor = new Color(1f, 0.85f, 0.2f, 0.95f);
        sb.endColor = new Color(1f, 0.3f, 0.05f, 0f);
        sb.gravity = new Vector3(0f, 1.5f, 0f);
        return sb;
    }

    // Wood chips from the tip as it goes in.
    private static ParticleEffect HitSparks(Scene scene, Transform root)
    {
        var hit = scene.CreateObject("hitSFX", root, active: false);
        hit.transform.localPosition = ThrowingLayout.KnifeTip;
        var hx = hit.AddComponent<ParticleEffect>();
        hx.burstCount = 40;
        hx.duration = 0.05f;
        hx.minSpeed = 2f;
        hx.maxSpeed = 5.5f;
        hx.minLifetime = 0.3f;
        hx.maxLifetime = 0.7f;
        hx.startSize = 0.17f;
        hx.endSize = 0.01f;
        hx.startColor = new Color(1f, 0.95f, 0.7f, 1f);
        hx.endColor = new Color(0.85f, 0.55f, 0.25f, 0f);
        hx.gravity = new Vector3(0f, -6f, 0f);
        return hx;
    }

    // One unit long from the origin up +y, one wide, darkest where the blade goes in.
    private static Mesh ShadowMesh()
    {
        var b = new MeshBuilder("knife shadow");
        Color near = new(0.12f, 0.07f, 0.04f, 0.55f), far = new(0.12f, 0.07f, 0.04f, 0f);
        var n = -Vector3.UnitZ;
        b.Quad(new(-0.5f, 0f, 0f), new(-0.3f, 1f, 0f), new(0.3f, 1f, 0f), new(0.5f, 0f, 0f), n, n, n, n, null, near, far, far, near);
        return b.Build(null);
    }

    /// <summary>
    /// A ground blade: each face rises from the bright edge to a ridge over the middle, cut in facets, so the light
    /// catches some facets and not others and the steel shades from its edge to its spine as metal does.
    /// </summary>
    private static Mesh BladeMesh(KnifeDesign d)
    {
        var b = new MeshBuilder(d.templateName + " blade");
        var o = d.blade;
        float hz = d.bladeThickness * 0.5f;
        // The ridge stands a blade's thickness proud of each flat: enough to turn each facet's light.
        float ridge = hz + d.bladeThickness;
        Vector2 c = Vector2.Zero;
        foreach (var p in o) c += p;
        c /= o.Length;
        Color spine = Color.Lerp(d.bladeColor, Color.FromHex("#3C4350"), 0.25f);
        for (int i = 0; i < o.Length; i++)
        {
            Vector2 p0 = o[i], p1 = o[(i + 1) % o.Length];
            Vector2 m = (p0 + p1) * 0.5f;
            // Each edge of the outline and the ridge point make two facets a side, split at the edge's middle.
            Facet(b, new(c, -ridge), new(p1, -hz), new(m, -hz), spine, d.edgeColor, d.bladeColor);
            Facet(b, new(c, -ridge), new(m, -hz), new(p0, -hz), spine, d.bladeColor, d.edgeColor);
            Facet(b, new(c, ridge), new(p0, hz), new(m, hz), spine, d.edgeColor, d.bladeColor);
            Facet(b, new(c, ridge), new(m, hz), new(p1, hz), spine, d.bladeColor, d.edgeColor);
            Vector2 e = p1 - p0;
            var n = Vector3.Normalize(new Vector3(e.Y, -e.X, 0f));
            b.Quad(new(p0, -hz), new(p0, hz), new(p1, hz), new(p1, -hz), n, d.edgeColor);
        }
        return b.Build(null);
    }

    private static void Facet(MeshBuilder b, Vector3 apex, Vector3 p, Vector3 q, Color apexColor, Color pColor, Color qColor)
    {
        var n = Vector3.Normalize(Vector3.Cross(p - apex, q - apex));
        // Outward, away from the blade's middle plane.
        if (Vector3.Dot(n, new Vector3(0f, 0f, apex.Z)) < 0f) n = -n;
        b.Quad(apex, p, q, q, n, n, n, n, null, apexColor, pColor, qColor, qColor);
    }

    /// <summary>A grip: the handle tapering to the pommel, wrapped in bands of a second colour so it reads as a handle.</summary>
    private static Mesh HandleMesh(KnifeDesign d)
    {
        var b = new MeshBuilder(d.templateName + " handle");
        Color band = d.handleBand ?? Color.Lerp(d.handleColor, Color.Black, 0.45f);
        const int Bands = 5;
        float len = d.handleLength, step = len / Bands;
        for (int i = 0; i < Bands; i++)
        {
            // From the guard end (top, +y) down: a thick ring of the handle's colour, a thin one of the band's.
            float top = len * 0.5f - i * step, bottom = top - step;
            float rTop = Radius(d, top), rBottom = Radius(d, bottom);
            float split = bottom + step * 0.32f;
            float rSplit = Radius(d, split);
            b.Append(MeshFactory.Frustum("grip", rSplit, rTop, top - split, d.handleSides, d.handleColor), Matrix4x4.CreateTranslation(0f, (top + split) * 0.5f, 0f));
            b.Append(MeshFactory.Frustum("band", rBottom * 1.06f, rSplit * 1.06f, split - bottom, d.handleSides, band), Matrix4x4.CreateTranslation(0f, (split + bottom) * 0.5f, 0f));
        }
        return b.Build(null);
    }

    // The handle is 1.1 of its radius wide at the pommel (bottom) and 0.9 at the guard (top).
    private static float Radius(KnifeDesign d, float y) => d.handleRadius * (1f - 0.2f * (y / d.handleLength));
}
