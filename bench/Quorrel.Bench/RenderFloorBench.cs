using System.Diagnostics;
using System.Numerics;
using Quorrel.Desktop;
using Quorrel.Desktop.Rendering;
using Quorrel.Desktop.UI;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Raylib_cs;
using EColor = Quorrel.Engine.Color;
using EImage = Quorrel.Engine.Image;
using RColor = Raylib_cs.Color;
using Quorrel.Game.Tools;

namespace Quorrel.Bench;

/// <summary>
/// The game scene's frame against the floor: a bare raylib frame of the same content (the scene's meshes uploaded
/// once, one light, as many text labels and quads as the UI shows), both uncapped at 540x960 in one visible window,
/// drawn in alternating blocks so both meet the same machine. Prints each median frame time and, last, the ratio.
/// <code>
/// render-floor [PAGE] [--rounds N] [--shot PREFIX] [--aa off|msaa|ssaa|fxaa] [--board ID]   game (or a gallery page)
///                                       against the bare frame, in one process, both smoothed alike (default: msaa,
///                                       as the game); --board plays with that shop board equipped (its world around it)
/// render-floor --save FILE [PAGE]       write the bare frame's content to FILE
/// render-floor --bare FILE [--frames N] [--fps F]   a bare raylib process drawing FILE (for whole-process figures)
/// </code>
/// </summary>
public static class RenderFloorBench
{
    public const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        string? page = null, save = null, bare = null, shot = null;
        int rounds = 8, frames = 600, fps = 0, board = -1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--save": save = args[++i]; break;
                case "--bare": bare = args[++i]; break;
                case "--rounds": rounds = int.Parse(args[++i]); break;
                case "--frames": frames = int.Parse(args[++i]); break;
                case "--fps": fps = int.Parse(args[++i]); break;
                case "--shot": shot = args[++i]; break;
                case "--board": board = int.Parse(args[++i]); break;
                case "--aa": Environment.SetEnvironmentVariable("QUORREL_AA", args[++i]); break;
                default: page = args[i]; break;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "render-floor");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no display: run under xvfb-run"); return 2; }
        try
        {
            return bare is not null ? RunBare(bare, frames, fps) : Compare(page, rounds, save, shot, board);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // A bare raylib program: load the content, draw it N frames, quit.
    private static int RunBare(string file, int frames, int fps)
    {
        Raylib.SetTargetFPS(fps);
        using (var floor = new FloorContent.Bare(FloorContent.Load(file), AntiAliasing.FromEnvironment()))
            for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
            {
                Raylib.BeginDrawing();
                floor.Draw();
                Raylib.EndDrawing();
            }
        return 0;
    }

    private static int Compare(string? page, int rounds, string? save, string? shot, int board)
    {
        Raylib.SetTargetFPS(0);
        var scene = BuildMidRun(page, board);
        var content = Capture(scene);
        if (save is not null) { content.Save(save); Console.WriteLine($"content written to {save}"); return 0; }

        var layout = ViewLayout.Fit(Width, Height, Width, Height);
        var bars = new RColor(12, 14, 18, 255);
        using var view = new ViewRenderer();
        scene.SetService(view.textLayout);
        // The floor smooths its 3D pass the same way, so the ratio compares like with like.
        using var floor = new FloorContent.Bare(content, AntiAliasing.FromEnvironment());
        const int block = 120;
        var game = new List<double>(rounds * block);
        var bareTimes = new List<double>(rounds * block);
        long gameBytes = 0, drawBytes = 0, gameFrames = 0;
        double gameCpu = 0, bareCpu = 0;
        for (int round = -1; round < rounds; round++) // round -1 warms both up
        {
            for (int side = 0; side < 2; side++)
            {
                var into = side == 0 ? game : bareTimes;
                long last = 0;
                long before = GC.GetAllocatedBytesForCurrentThread();
                double cpu0 = ThreadCpuSeconds();
                for (int i = 0; i <= block; i++)
                {
                    Raylib.BeginDrawing();
                    if (side == 0)
                    {
                        scene.BeginFrame(1.0 / 60.0);
                        long d0 = GC.GetAllocatedBytesForCurrentThread();
                        view.Draw(scene, layout, Vector2.Zero, bars);
                        if (round >= 0) drawBytes += GC.GetAllocatedBytesForCurrentThread() - d0;
                    }
                    else floor.Draw();
                    if (side == 0) scene.EndFrame();
                    Raylib.EndDrawing();
                    long now = Stopwatch.GetTimestamp();
                    // The first frame of a block pays for the switch; it is left out.
                    if (i > 0 && round >= 0) into.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    last = now;
                }
                if (round >= 0) { if (side == 0) gameCpu += ThreadCpuSeconds() - cpu0; else bareCpu += ThreadCpuSeconds() - cpu0; }
                if (side == 0 && round >= 0) { gameBytes += GC.GetAllocatedBytesForCurrentThread() - before; gameFrames += block + 1; }
            }
        }
        if (shot is not null)
        {
            // Both pictures, to see that the floor draws the same content.
            for (int side = 0; side < 2; side++)
            {
                Raylib.BeginDrawing();
                if (side == 0) view.Draw(scene, layout, Vector2.Zero, bars); else floor.Draw();
                Screenshot.SaveView((0, 0, Width, Height), $"{shot}-{(side == 0 ? "game" : "bare")}.png");
                Raylib.EndDrawing();
            }
        }
        double a = Median(game), b = Median(bareTimes);
        Console.WriteLine($"render-floor '{page ?? "game"}'{(board >= 0 ? $" board {board}" : "")} at {Width}x{Height}, uncapped, {rounds} rounds of {block} frames each side");
        Console.WriteLine($"  anti-aliasing: {view.antiAlias} (floor: the same)");
        Console.WriteLine($"  content: {content.meshes.Count} meshes, {content.labels.Count} labels, {content.quads.Count} quads, 1 light");
        Console.WriteLine($"  game  ms/frame: median {a:F3}  p10 {Pct(game, 0.1):F3}  p90 {Pct(game, 0.9):F3}");
        Console.WriteLine($"  bare  ms/frame: median {b:F3}  p10 {Pct(bareTimes, 0.1):F3}  p90 {Pct(bareTimes, 0.9):F3}");
        Console.WriteLine($"  game frame allocated {gameBytes / (double)gameFrames:F1} B/frame, of which drawing {drawBytes / (double)gameFrames:F1}");
        // The drawing thread's own time: the part of the frame spent issuing the draws, before the renderer's threads fill pixels.
        if (OperatingSystem.IsLinux())
            Console.WriteLine($"  drawing thread's CPU ms/frame: game {gameCpu * 1000 / (rounds * (block + 1)):F3}  bare {bareCpu * 1000 / (rounds * (block + 1)):F3}");
        Console.WriteLine($"ratio={a / b:F3}");
        return 0;
    }

    // The game a few seconds in: one knife stuck in the board, the next one ready. Or a gallery page.
    private static Scene BuildMidRun(string? page, int board)
    {
        var scene = new Scene(1);
        scene.resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
        scene.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        if (board >= 0) scene.prefs.SetInt(Keys.Of(LocalData.CurrentObstacle), board);
        scene.screen.Resize(Width, Height);
        if (page is not null)
        {
            if (!Gallery.Build(page, scene)) throw new ArgumentException($"no gallery page '{page}'");
            new HeadlessHost(scene).Step(120);
            return scene;
        }
        var gm = GameSceneBuilder.Build(scene);
        var host = new HeadlessHost(scene);
        // Past the loading screen, to the first knife ready in the hand.
        if (!host.StepUntil(() => gm.KnifeThrowBehavior is IFlyingKnife { canControl: true }, 1200))
            throw new InvalidOperationException("render-floor: no knife came ready to throw");
        host.Step(30);
        var from = new Vector2(Width * 0.5f, Height * 0.15f);
        var thrown = (Quorrel.Game.Throwing.KnifeThrowBehavior)gm.KnifeThrowBehavior!;
        host.Swipe(from, from + new Vector2(0, Height * 0.28f));
        if (!host.StepUntil(() => thrown.isStatic, 240))
            Console.Error.WriteLine("render-floor: the knife did not stick; measuring anyway");
        host.Step(90); // the hit's burst and floating text are over
        return scene;
    }

    // The scene as plain data, for the bare program.
    private static FloorContent Capture(Scene scene)
    {
        var c = new FloorContent { fontFile = UiFonts.FindFont("DejaVu Sans:bold") ?? "" };
        // A page without a camera draws no meshes, in the game as in the floor.
        bool has3D = scene.mainCamera is { isActiveAndEnabled: true };
        if (has3D) c.camera = SceneRenderer.ToRaylib(scene.mainCamera!);
        c.background = SceneRenderer.ToRaylib(scene.background);
        var lists = RenderLists.For(scene);
        var light = lists.lights.FirstOrDefault(l => l.isActiveAndEnabled);
        c.lightDir = light is null ? new Vector3(0.3f, -0.8f, 0.5f) : SceneRenderer.ToRaylib(light.direction);
        var lc = light?.color ?? EColor.White;
        var am = light?.ambient ?? new EColor(0.35f, 0.36f, 0.4f);
        c.lightColor = new Vector3(lc.r, lc.g, lc.b);
        c.ambient = new Vector3(am.r, am.g, am.b);
        foreach (var r in has3D ? lists.meshes : [])
        {
            if (r.mesh is not { } m || !r.isActiveAndEnabled) continue;
            var part = new FloorContent.MeshPart
            {
                vertices = m.vertices.SelectMany(v => new[] { v.X, v.Y, v.Z }).ToArray(),
                normals = m.normals.SelectMany(v => new[] { v.X, v.Y, v.Z }).ToArray(),
                colors = Enumerable.Range(0, m.vertices.Length).SelectMany(i => { var k = m.colors?[i] ?? Color32.White; return new[] { k.r, k.g, k.b, k.a }; }).ToArray(),
                indices = m.triangles.Select(t => (ushort)t).ToArray(),
                model = SceneRenderer.ModelMatrix(r.transform),
                tint = SceneRenderer.ToRaylib(r.color),
                unlit = r.unlit,
                transparent = r.transparent,
            };
            c.meshes.Add(part);
        }
        var canvases = new List<Canvas>();
        UiEvents.For(scene).SortedCanvases(canvases, topFirst: false);
        foreach (var canvas in canvases)
        {
            var v = new Collect(c, canvas.scaleFactor, scene.screen.height);
            UiLayout.Walk(canvas, ref v);
        }
        return c;
    }

    private readonly struct Collect(FloorContent c, float scale, float height) : IUiVisitor
    {
        public void Visit(in UiNode node)
        {
            if (node.alpha <= 0f) return;
            Vector2 tl = Screen(node.matrix, node.rect.x, node.rect.yMax), br = Screen(node.matrix, node.rect.xMax, node.rect.y);
            foreach (var comp in node.gameObject.components)
            {
                if (comp is EImage img && img.enabled && img.color.a > 0f)
                    c.quads.Add(new FloorContent.QuadPart(new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y), SceneRenderer.ToRaylib(img.color)));
                else if (comp is Label l && l.enabled && l.text.Length > 0 && l.color.a > 0f)
                    c.labels.Add(new FloorContent.LabelPart(l.text, l.fontSize * scale, tl, SceneRenderer.ToRaylib(l.effectiveColor),
                        l.effectiveOutlineWidth * scale, SceneRenderer.ToRaylib(l.effectiveOutlineColor)));
            }
        }

        private Vector2 Screen(in Matrix3x2 m, float x, float y)
        {
            Vector2 p = Vector2.Transform(new Vector2(x, y), m);
            return new Vector2(p.X * scale, height - p.Y * scale);
        }
    }

    private static double Median(List<double> v) => Pct(v, 0.5);

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long sec, nsec;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec ts);

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private static double ThreadCpuSeconds() => OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.sec + t.nsec * 1e-9 : 0;

    private static double Pct(List<double> v, double q)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s.Length == 0 ? double.NaN : s[(int)Math.Clamp(Math.Round(q * (s.Length - 1)), 0, s.Length - 1)];
    }
}
