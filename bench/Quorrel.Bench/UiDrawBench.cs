using System.Diagnostics;
using Quorrel.Desktop.UI;
using Quorrel.Engine;
using Raylib_cs;
using Quorrel.Game.Tools;

namespace Quorrel.Bench;

/// <summary>
/// Draws the "ui" gallery page in a hidden window (run under xvfb-run without a display): bytes allocated by the
/// UI drawer per frame once every text is cached, and the drawer's cost per frame.
/// </summary>
public static class UiDrawBench
{
    public static int Run(string[] args)
    {
        string page = args.Length > 0 ? args[0] : "ui";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "ui-draw bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no display: run under xvfb-run"); return 2; }
        var scene = new Scene(1);
        scene.screen.Resize(540, 960);
        if (!Quorrel.Game.Tools.Gallery.Build(page, scene)) { Console.Error.WriteLine($"no gallery page '{page}'"); return 2; }
        // Disposed before the window closes: its textures and fonts belong to the window's GL context.
        var drawer = new UiDrawer();
        scene.SetService(drawer.textLayout);
        var ahead = new Quorrel.Desktop.Rendering.UploadAhead();
        var target = Raylib.LoadRenderTexture(540, 960);

        long drawBytes = 0, changedFrames = 0;
        double drawMs = 0;
        const int warm = 120, frames = 600;
        for (int i = 0; i < warm + frames; i++)
        {
            scene.BeginFrame(1.0 / 60.0);
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            drawer.Draw(scene);
            // As the window does: what is hidden yet is uploaded in the frames after the first.
            ahead.Step(scene, null, drawer);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.EndTextureMode();
            scene.EndFrame();
            Raylib.EndDrawing();
            if (i < warm) continue;
            drawBytes += bytes;
            if (bytes > 0) changedFrames++;
            drawMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        }
        Raylib.UnloadRenderTexture(target);
        drawer.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine($"ui-draw '{page}': {frames} frames after {warm} warm-up");
        Console.WriteLine($"  drawer allocated {drawBytes / (double)frames:F1} B/frame on average; {changedFrames} frames allocated at all (a label's text or font changed)");
        Console.WriteLine($"  drawer {drawMs / frames:F3} ms/frame (llvmpipe)");
        return 0;
    }
}
