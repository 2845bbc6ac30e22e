using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Scenes;
using Quorrel.Game.Tools;

namespace Quorrel.Bench;

/// <summary>
/// The game scene with its screens, headless: bytes allocated and milliseconds per frame while the HUD is idle,
/// while the continue countdown runs and while combo texts rise (all should allocate nothing).
/// </summary>
public static class ScreensBench
{
    public static int Run(string[] args)
    {
        long b0 = Stopwatch.GetTimestamp();
        var alone = new Scene(1);
        ScreensScene.Build(alone);
        Console.WriteLine($"screens: built alone (icons painted in code) in {Stopwatch.GetElapsedTime(b0).TotalMilliseconds:F1} ms");
        alone.DestroyAll();

        var scene = new Scene(1) { prefs = new MemoryPreferences() };
        scene.resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
        var gm = GameSceneBuilder.Build(scene);
        var host = new HeadlessHost(scene);
        host.Step(400); // tables loaded, start buttons grown, the hint timer run out and the hint looping

        bool ok = Measure("idle HUD", host, 1200);

        gm.RaiseShowContinuePopUp(_ => { });
        host.Step(30);
        ok &= Measure("continue countdown", host, 300);
        UIControllerOf(scene)?.OnClickContinueGame();

        var texts = scene.GetService<FloatingTextController>()!;
        var at = ScreensGallery.BoardScreenPoint(scene);
        host.Step(120);
        // Between the events of their life (grown, vanishing) the texts only rise and hold.
        for (int i = 0; i < 6; i++) texts.ShowFloatingText(3 + i, at, FloatingTextType.Combo, 0f, false);
        texts.ShowFloatingText(1, at, FloatingTextType.BugKill, 0f, false);
        host.Step(27);
        ok &= Measure("7 floating texts rising", host, 24);
        host.Step(120);

        // A whole life, events included: what each text costs from request to idle.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 6; i++) texts.ShowFloatingText(3 + i, at, FloatingTextType.Combo, 0f, false);
        texts.ShowFloatingText(1, at, FloatingTextType.BugKill, 0f, false);
        host.Step(120);
        Console.WriteLine($"screens, a floating text's whole life (7 reused texts): {(GC.GetAllocatedBytesForCurrentThread() - before) / 7.0:F0} B per text");
        return ok ? 0 : 1;
    }

    private static Quorrel.Game.Screens.UIController? UIControllerOf(Scene scene) => scene.FindComponent<Quorrel.Game.Screens.UIController>();

    private static bool Measure(string what, HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Step(frames);
        var elapsed = Stopwatch.GetElapsedTime(t0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"screens, {what}: {bytes} B in all, {bytes / (double)frames:F1} B/frame, {elapsed.TotalMilliseconds / frames:F3} ms/frame over {frames} frames");
        return bytes == 0;
    }
}
