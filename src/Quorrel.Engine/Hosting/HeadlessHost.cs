using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// Runs a scene with no window: scripted touches per frame and a clock stepped by exact amounts.
/// Tests read like play: press here, drag there, step until the knife sticks.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    public HeadlessHost(Scene scene, double frameTime = DefaultFrameTime)
    {
        if (frameTime <= 0) throw new ArgumentOutOfRangeException(nameof(frameTime), "frame time must be positive");
        this.scene = scene;
        this.frameTime = frameTime;
    }

    public Scene scene { get; }
    public double frameTime { get; set; }
    public long frames { get; private set; }

    /// <summary>Runs one or more frames with the input as it stands.</summary>
    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            scene.Step(frameTime);
            frames++;
        }
    }

    /// <summary>Runs frames until at least the given seconds of frame time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int n = (int)Math.Ceiling(seconds / frameTime - 1e-9);
        Step(Math.Max(0, n));
    }

    /// <summary>Steps until the condition holds (tested after each frame); false when maxFrames ran out.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>The finger goes down (or moves) at a screen point; takes effect at the next frame.</summary>
    public void Press(float x, float y) => scene.input.SetPointer(true, new Vector2(x, y));
    public void Press(Vector2 p) => scene.input.SetPointer(true, p);
    public void MoveTo(Vector2 p) => scene.input.SetPointer(true, p);
    public void Release() => scene.input.Release();
    public void Release(Vector2 at) => scene.input.SetPointer(false, at);
    public void PressBack() => scene.input.PressBack();

    /// <summary>Another finger, by id (0 is the one Press moves), goes down or moves; from the next frame.</summary>
    public void PressFinger(int fingerId, Vector2 p) => scene.input.SetTouch(fingerId, true, p);
    public void ReleaseFinger(int fingerId) => scene.input.Release(fingerId);
    public void ReleaseFinger(int fingerId, Vector2 at) => scene.input.SetTouch(fingerId, false, at);

    /// <summary>
    /// A whole swipe: press at from for one frame, move in even steps over the given frames,
    /// release at to, and run the release frame.
    /// </summary>
    public void Swipe(Vector2 from, Vector2 to, int moveFrames = 6)
    {
        if (moveFrames < 1) throw new ArgumentOutOfRangeException(nameof(moveFrames));
        Press(from);
        Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            MoveTo(PortableMath.Lerp(from, to, i / (float)moveFrames));
            Step();
        }
        Release(to);
        Step();
    }
}
