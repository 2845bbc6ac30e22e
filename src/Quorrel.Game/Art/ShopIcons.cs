using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Screens;
using Quorrel.Game.Scenes;
using Quorrel.Game.Style;

namespace Quorrel.Game.Art;

/// <summary>
/// The shop's pictures, named as the icon table names them ("Icon_Knife_Hunter_Small"): where the host can draw,
/// each knife and board model is rendered once at start-up, at twice the size and filtered down so edges stay
/// smooth; elsewhere (tests, headless runs) each kind gets one painted stand-in.
/// </summary>
public static class ShopIcons
{
    /// <summary>Canvas units the pictures are drawn at: the cell's and the detail area's.</summary>
    public const int SmallSize = 160, LargeSize = 400;
    private const int Supersample = 2;

    private static class StandIns
    {
        public static readonly Sprite Missing = ScreenIcons.Missing(SmallSize);
        public static readonly Sprite Knife = ScreenIcons.KnifeStandIn(SmallSize);
        public static readonly Sprite Board = ScreenIcons.BoardStandIn(SmallSize);
    }

    public static string SmallName(string template) => "Icon_" + template + "_Small";
    public static string LargeName(string template) => "Icon_" + template + "_Large";

    /// <summary>A model to picture: its template name, whether it is a knife, and how to build it into a scene.</summary>
    public readonly record struct Subject(string templateName, bool isKnife, Func<Scene, GameObject> build);

    public static IEnumerable<Subject> Subjects()
    {
        foreach (var d in KnifeModels.Designs)
        {
            var design = d;
            yield return new Subject(design.templateName, true, s => KnifeModels.BuildModel(s, design));
        }
        foreach (var s in BoardSubjects()) yield return s;
    }

    /// <summary>The scene's pictures by name, each a stand-in until <see cref="Paint"/> renders the models.</summary>
    public static ShopSprites Build(Scene scene)
    {
        var sprites = new ShopSprites(StandIns.Missing);
        foreach (var subject in Subjects())
        {
            var standIn = subject.isKnife ? StandIns.Knife : StandIns.Board;
            sprites.Add(SmallName(subject.templateName), standIn);
            sprites.Add(LargeName(subject.templateName), standIn);
        }
        return sprites;
    }

    /// <summary>
    /// Renders every model into its two pictures, replacing the stand-ins of the scene's shop; the host calls it
    /// once, where it can draw, before the shop first opens. A model that cannot be drawn keeps its stand-in.
    /// </summary>
    public static int Paint(Scene scene, IModelIconRenderer renderer)
    {
        int painted = 0;
        using var steps = PaintOneByOne(scene, renderer);
        while (steps.MoveNext()) if (steps.Current) painted++;
        return painted;
    }

    /// <summary>The same, one model per step (true when that model was painted), so a host can spread it over frames.</summary>
    public static IEnumerator<bool> PaintOneByOne(Scene scene, IModelIconRenderer renderer)
    {
        var sprites = scene.GetService<ShopSprites>();
        if (sprites is null) yield break;
        var studio = NewStudio();
        try
        {
            foreach (var subject in Subjects())
            {
                if (Render(studio, renderer, subject, LargeSize * Supersample) is not { } rgba)
                {
                    yield return false;
                    continue;
                }
                int big = LargeSize * Supersample;
                sprites.Add(LargeName(subject.templateName), new Sprite(LargeName(subject.templateName), LargeSize, LargeSize, Downsample(rgba, big, Supersample)));
                sprites.Add(SmallName(subject.templateName), new Sprite(SmallName(subject.templateName), SmallSize, SmallSize, Downsample(rgba, big, big / SmallSize)));
                // A board's large picture shows it standing in its world, so choosing a board shows where it plays.
                if (!subject.isKnife && Postcard(renderer, subject.templateName, big) is { } card)
                    sprites.Add(LargeName(subject.templateName), new Sprite(LargeName(subject.templateName), LargeSize, LargeSize, card));
                yield return true;
            }
        }
        finally
        {
            studio.DestroyAll();
        }
    }

    /// <summary>
    /// Goes through painting once at a thumbnail's size and keeps nothing, so the code, the host's renderer and its
    /// shaders are ready before the shop first opens and the real painting costs only its drawing. True when the
    /// host could draw.
    /// </summary>
    public static bool Rehearse(IModelIconRenderer renderer, int size = 8)
    {
        var studio = NewStudio();
        studio.screen.Resize(size * Supersample, size * Supersample);
        try
        {
            foreach (var subject in Subjects())
            {
                if (Render(studio, renderer, subject, size * Supersample) is not { } rgba) return false;
                Downsample(rgba, size * Supersample, Supersample);
                return true;
            }
            return false;
        }
        finally
        {
            studio.DestroyAll();
        }
    }

    /// <summary>The postcard's corners are rounded off by this many picture pixels.</summary>
    public const int PostcardCorner = 28;

    /// <summary>
    /// The board in its world, seen from a little in front of the thrower's place: the world's sky, haze, light
    /// and nearer props around it, as a square picture with rounded corners; null when the host could not draw.
    /// </summary>
    public static byte[]? Postcard(IModelIconRenderer renderer, string board, int size)
    {
        if (BoardModels.Find(board) is not { } design) return null;
        var card = new Scene(0);
        try
        {
            card.screen.Resize(size, size);
            var look = WorldModels.Build(card, board);
            look.root.SetActive(true);
            card.background = look.fog;
            card.fogStart = look.fogStart;
            card.fogEnd = look.fogEnd;
            var cam = card.CreateObject("Postcard Camera");
            cam.transform.position = new Vector3(0f, 5.4f, -1.5f);
            cam.transform.eulerAngles = new Vector3(8f, 0f, 0f);
            var camera = cam.AddComponent<Camera>();
            camera.fieldOfView = 36f;
            card.mainCamera = camera;
            var sun = card.CreateObject("Sun");
            sun.transform.eulerAngles = SceneLayout.LightEuler;
            var light = sun.AddComponent<DirectionalLight>();
            light.color = look.light;
            light.ambient = look.ambient;
            var stand = card.CreateObject("Board");
            stand.transform.position = SceneLayout.BoardPosition;
            stand.transform.eulerAngles = new Vector3(-90f, 0f, 0f);
            BoardModels.BuildModel(card, design, stand.transform);
            if (renderer.Render(card, size, size) is not { } rgba) return null;
            var picture = Downsample(rgba, size, Supersample);
            RoundCorners(picture, size / Supersample, PostcardCorner);
            return picture;
        }
        finally
        {
            card.DestroyAll();
        }
    }

    /// <summary>Clears the pixels outside a rounded square, with a pixel of soft edge.</summary>
    public static void RoundCorners(byte[] rgba, int size, int radius)
    {
        for (int y = 0; y < radius; y++)
        for (int x = 0; x < radius; x++)
        {
            float dx = radius - x - 0.5f, dy = radius - y - 0.5f;
            float cover = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            if (cover >= 1f) continue;
            foreach (var (px, py) in (ReadOnlySpan<(int, int)>)[(x, y), (size - 1 - x, y), (x, size - 1 - y), (size - 1 - x, size - 1 - y)])
            {
                int k = (py * size + px) * 4 + 3;
                rgba[k] = (byte)MathF.Round(rgba[k] * cover);
            }
        }
    }

    private static Scene NewStudio()
    {
        // No fog in a picture of a model alone: it would start far beyond it.
        var studio = new Scene(0) { background = Color.Clear, fogStart = 1e5f, fogEnd = 2e5f };
        studio.screen.Resize(LargeSize * Supersample, LargeSize * Supersample);
        var cam = studio.CreateObject("Icon Camera").AddComponent<Camera>();
        cam.fieldOfView = 20f;
        studio.mainCamera = cam;
        var light = studio.CreateObject("Key Light");
        light.transform.eulerAngles = new Vector3(35f, -30f, 0f);
        var l = light.AddComponent<DirectionalLight>();
        l.ambient = new Color(0.42f, 0.44f, 0.5f);
        l.color = new Color(0.85f, 0.84f, 0.8f);
        return studio;
    }

    private static readonly List<MeshRenderer> Renderers = new();

    private static byte[]? Render(Scene studio, IModelIconRenderer renderer, Subject subject, int big)
    {
        var model = subject.build(studio);
        // Knives lie across the picture, tip to the upper right; boards show their face, tipped back a little.
        model.transform.eulerAngles = subject.isKnife ? new Vector3(0f, 28f, -45f) : new Vector3(-72f, 0f, 0f);
        Frame(studio.mainCamera!, model);
        var rgba = renderer.Render(studio, big, big);
        model.Destroy();
        return rgba;
    }

    /// <summary>Points the camera along +z at the model's bounds so they fill the picture with a margin.</summary>
    private static void Frame(Camera cam, GameObject model)
    {
        Renderers.Clear();
        model.GetComponentsInChildren(Renderers);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in Renderers)
        {
            if (r.mesh is null) continue;
            var m = r.transform.localToWorldMatrix;
            foreach (var v in r.mesh.vertices)
            {
                var w = PortableMath.TransformPoint(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (min.X > max.X) return;
        var center = (min + max) * 0.5f;
        var extent = max - min;
        float half = MathF.Max(extent.X, extent.Y) * 0.5f * 1.12f;
        float dist = half / PortableMath.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) + extent.Z * 0.5f;
        cam.transform.position = center - new Vector3(0f, 0f, dist);
        cam.transform.eulerAngles = Vector3.Zero;
    }

    /// <summary>Averages factor x factor blocks, weighting colour by coverage so edges do not darken.</summary>
    public static byte[] Downsample(byte[] rgba, int size, int factor)
    {
        int outSize = size / factor;
        var o = new byte[outSize * outSize * 4];
        for (int y = 0; y < outSize; y++)
        for (int x = 0; x < outSize; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int j = 0; j < factor; j++)
            for (int i = 0; i < factor; i++)
            {
                int k = ((y * factor + j) * size + x * factor + i) * 4;
                float pa = rgba[k + 3];
                r += rgba[k] * pa;
                g += rgba[k + 1] * pa;
                b += rgba[k + 2] * pa;
                a += pa;
            }
            int q = (y * outSize + x) * 4;
            if (a > 0)
            {
                o[q] = (byte)MathF.Round(r / a);
                o[q + 1] = (byte)MathF.Round(g / a);
                o[q + 2] = (byte)MathF.Round(b / a);
            }
            o[q + 3] = (byte)MathF.Round(a / (factor * factor));
        }
        return o;
    }

    private static IEnumerable<Subject> BoardSubjects()
    {
        foreach (var d in BoardModels.Designs)
        {
            var design = d;
            yield return new Subject(design.templateName, false, s => BoardModels.BuildModel(s, design));
        }
    }
}
