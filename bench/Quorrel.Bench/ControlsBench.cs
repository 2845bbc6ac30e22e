using System.Diagnostics;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;

namespace Quorrel.Bench;

/// <summary>
/// Play by keys and pad, headless: bytes and milliseconds per frame with a pad plugged in and read every frame
/// (through the desktop's mapping), the aim turning under a held key, a throw charging, and a popup with the
/// focus shown (its frame placed and its control checked every frame). All should allocate nothing.
/// </summary>
public static class ControlsBench
{
    // A pad at rest but for a slightly pushed stick, read as raylib would be.
    private readonly struct RestingPad : Quorrel.Desktop.DesktopPad.IRawPad
    {
        public bool Down(Raylib_cs.GamepadButton button) => false;
        public float Axis(Raylib_cs.GamepadAxis axis) => axis == Raylib_cs.GamepadAxis.LeftX ? 0.1f : axis is Raylib_cs.GamepadAxis.LeftTrigger or Raylib_cs.GamepadAxis.RightTrigger ? -1f : 0f;
    }

    public static int Run(string[] args)
    {
        var scene = new Scene(1) { prefs = new MemoryPreferences() };
        scene.resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
        GameSceneBuilder.Build(scene);
        var host = new HeadlessHost(scene);
        host.Step(400);
        var pad = new RestingPad();
        void PadFrames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                scene.input.SetPad(Quorrel.Desktop.DesktopPad.Map(pad));
                host.Step();
            }
        }
        PadFrames(60);
        bool ok = Measure("a pad polled every frame, the knife ready", 600, () => PadFrames(600));

        scene.input.SetKey(InputKey.Left, true);
        host.Step(5);
        ok &= Measure("the aim turning under a held key", 60, () => PadFrames(60));
        scene.input.SetKey(InputKey.Left, false);
        host.Step(5);

        scene.input.SetKey(InputKey.Space, true);
        host.Step(5);
        ok &= Measure("a throw charging", 40, () => PadFrames(40));
        // Charged full: the last frames only hold.
        scene.input.SetKey(InputKey.Space, false);
        host.Step(240);

        host.PressBack();
        host.Step(40);
        scene.input.SetKey(InputKey.Right, true);
        scene.input.SetKey(InputKey.Right, false);
        host.Step(2);
        if (UiFocus.For(scene).focused is null) { Console.WriteLine("controls: no focus in the exit confirmation"); return 1; }
        ok &= Measure("the exit confirmation with the focus shown", 300, () => PadFrames(300));
        return ok ? 0 : 1;
    }

    private static bool Measure(string what, int frames, Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        run();
        var elapsed = Stopwatch.GetElapsedTime(t0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"controls, {what}: {bytes} B in all, {bytes / (double)frames:F1} B/frame, {elapsed.TotalMilliseconds / frames:F3} ms/frame over {frames} frames");
        return bytes == 0;
    }
}
