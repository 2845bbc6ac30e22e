/*
 * Builds the game scene over stocked in-memory preferences and drives it without a window through
 * one HeadlessHost. Run opens the shop, then the statistics popup, then adds a few animated
 * objects, letting frames pass after each change so that Measure sees only the settled state. The
 * stages share one scene, so each screen is dismissed before the next is measured. A single
 * allocated byte in a measured stretch makes the exit code 1.
 */
using System.Diagnostics;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Quorrel.Game.Tools;

namespace Quorrel.Bench;

/// <summary>
/// The shop and statistics screens standing idle, and the ambient effects running, headless: bytes allocated and
/// milliseconds per frame (all should allocate nothing once standing).
/// </summary>
public static class ShopBench
{
    public static int Run(string[] args)
    {
        var prefs = new MemoryPreferences();
        ShopGallery.Stock(prefs);
        var scene = new Scene(1) { prefs = prefs, resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        long b0 = Stopwatch.GetTimestamp();
        GameSceneBuilder.Build(scene);
        Console.WriteLine($"shop: game scene with shop, statistics and tuning panel built in {Stopwatch.GetElapsedTime(b0).TotalMilliseconds:F1} ms");
        var host = new HeadlessHost(scene);
        host.Step(300);
        var ui = scene.FindComponent<UIController>()!;
        var pc = scene.FindComponent<PopUpController>()!;

        ui.OnClickShop();
        host.Step(60);
        var shop = pc.shopPopup!.GetComponent<ShopController>()!;
        Console.WriteLine($"shop: {shop.listItem.Count} cells on {shop._pagedContent!.pageCount} pages");
        // From here on results are joined with &=, which does not short-circuit, so a failed stage
        // still lets the later ones run and print.
        bool ok = Measure("shop standing open", host, 600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // One frame is stepped per selection, so the figure includes that frame's own allocations;
        // it is only printed and does not affect the exit code.
        foreach (var cell in shop.listItem) { cell.OnItemSelected(); host.Step(); }
        Console.WriteLine($"shop, selecting each of {shop.listItem.Count} cells: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)shop.listItem.Count:F0} B per selection (highlight fades, refresh)");
        ui.OnClickCloseShop();
        host.Step(60);

        ui.OnClickShowStatistic();
        host.Step(60);
        ok &= Measure("statistics standing open (title wobble, star pulse, clock ring)", host, 600);
        pc.statisticPopup!.HideEffect();
        host.Step(60);

        // The ambient effects on objects of their own: a spin, a side scale that follows a sliding card, a pulse, a clock.
        var spinner = scene.CreateObject("Spinner");
        spinner.AddComponent<Rotate>();
        var card = scene.CreateObject("Card");
        var side = card.AddComponent<ScaleRealTimeEffect>();
        side._isTween = false;
        side._maxDistance = 4f;
        card.AddComponent<Slider>();
        scene.CreateObject("Pulse").AddComponent<EffectJump>();
        var canvas = Ui.CreateCanvas(scene, "BenchUI");
        var ring = Ui.CreateImage(canvas.transform, "Clock", new Vector2(0.5f), Vector2.Zero, new Vector2(100), Color.White);
        ring.gameObject.AddComponent<ClockEffect>()._image = ring;
        host.Step(30);
        ok &= Measure("ambient effects running (spin, side scale on a sliding card, pulse, clock)", host, 600);
        return ok ? 0 : 1;
    }

    private sealed class Slider : Component
    {
        /// <summary>
        /// The sine sweeps x between -5 and 5, so the card passes the side scale's _maxDistance of
        /// 4 on both sides.
        /// </summary>
        protected override void Update() => transform.position = new Vector3(MathF.Sin(time.time) * 5f, 0f, 0f);
    }

    /// <summary>
    /// Counts only what the calling thread allocates. Both readings are taken before the report is
    /// formatted, so its strings are not counted: 1200 bytes over 600 frames prints 2.0 B/frame and
    /// returns false.
    /// </summary>
    private static bool Measure(string what, HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Step(frames);
        var elapsed = Stopwatch.GetElapsedTime(t0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"shop, {what}: {bytes} B in all, {bytes / (double)frames:F1} B/frame, {elapsed.TotalMilliseconds / frames:F3} ms/frame over {frames} frames");
        return bytes == 0;
    }
}
