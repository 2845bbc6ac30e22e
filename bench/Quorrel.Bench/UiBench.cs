/*
 * Stresses the tween engine and pointer handling together and fails on any allocation once warm.
 * BuildScene fills a canvas with a grid of buttons and starts endless tweens of eight kinds; Run
 * warms the scene up, then moves a pressed finger across the buttons for 1200 frames. The exit
 * code is 0 only at exactly zero bytes; speed is printed but not judged.
 */
using System.Diagnostics;
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Bench;

/// <summary>
/// Running tweens of every kind and the UI's touch handling, headless: bytes allocated per frame once warm
/// (should be 0) and frames per second.
/// </summary>
public static class UiBench
{
    public static Scene BuildScene(int tweensPerKind, int cells)
    {
        var scene = new Scene(3);
        var canvas = Ui.CreateCanvas(scene, "canvas");
        var root = canvas.transform;
        var sprite = Sprite.RoundedRect("r", 12);
        for (int i = 0; i < cells; i++)
        {
            // Twelve buttons to a row, 85 apart and 80 wide, leaving gaps of 5. Button 13 falls in
            // column 1 of row 1, at (145, -145).
            var b = Ui.CreateButton(root, $"b{i}", $"{i}", new Vector2(0, 1), new Vector2(60 + (i % 12) * 85, -60 - (i / 12) * 85), new Vector2(80), Color.White, sprite, 30);
            // An empty listener gives each enter event something to call; being static, it
            // captures nothing.
            b.onPointerEnter.AddListener(static () => { });
        }
        var holder = scene.CreateObject("tweened").transform;
        for (int i = 0; i < tweensPerKind; i++)
        {
            var t = scene.CreateObject($"t{i}", holder).transform;
            var img = Ui.CreateImage(root, $"i{i}", new Vector2(0.5f), Vector2.Zero, new Vector2(10), Color.White);
            var rt = img.GetComponent<RectTransform>()!;
            // Every tween here loops with -1, so none runs out during the measurement and the load
            // stays constant: 100 per kind gives 800 tweens.
            Tween.MoveLocal(t, new Vector3(1, 2, 3), 1f).SetLoops(-1, LoopType.Yoyo);
            Tween.Scale(t, 2f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
            Tween.Rotate(t, new Vector3(0, 0, 90), 0.9f).SetLoops(-1, LoopType.Restart);
            // Punch and shake get objects of their own, as t's scale and position are already
            // driven by the tweens above.
            Tween.PunchScale(scene.CreateObject("p", holder).transform, new Vector3(0.5f), 0.5f, 6).SetLoops(-1);
            Tween.ShakePosition(scene.CreateObject("s", holder).transform, 0.5f, new Vector3(1), 20).SetLoops(-1).SetUpdate(true);
            Tween.AnchorPos(rt, new Vector2(100, 50), 1.1f).SetLoops(-1, LoopType.Yoyo);
            Tween.Fade(img, 0.2f, 0.8f).SetLoops(-1, LoopType.Yoyo);
            Tween.Fill(img, 0f, 0.6f).SetEase(EaseCurve.EaseInOut()).SetLoops(-1, LoopType.Yoyo);
        }
        return scene;
    }

    public static int Run(string[] args)
    {
        int perKind = args.Length > 0 && int.TryParse(args[0], out var k) ? k : 100;
        var scene = BuildScene(perKind, 96);
        var host = new HeadlessHost(scene);
        // A finger held down and wandering over the buttons: a hit test and enter/leave every frame.
        host.Press(100, 900);
        host.Step(120);
        const int frames = 1200;
        // The stopwatch is made before the allocation count starts: it is an object of its own.
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            // x sweeps 60 to 539 and y 700 to 949, wrapping at different times so the path keeps
            // shifting. Frame 100 gives (280, 750).
            host.MoveTo(new Vector2(60 + (i * 7) % 480, 700 + (i * 3) % 250));
            host.Step();
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"ui: {scene.tweens.count} running tweens, 96 buttons under a moving finger");
        Console.WriteLine($"  allocated {bytes / (double)frames:F1} B/frame over {frames} frames");
        Console.WriteLine($"  {frames / sw.Elapsed.TotalSeconds:F0} frames/s ({sw.Elapsed.TotalMilliseconds / frames:F3} ms/frame)");
        return bytes == 0 ? 0 : 1;
    }
}
