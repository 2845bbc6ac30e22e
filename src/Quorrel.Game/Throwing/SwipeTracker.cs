using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Throwing;

/// <summary>
/// One finger's throwing drag in screen pixels: where it went down, if that was off every screen element, and
/// where it last moved to. The knife's swipe reader and the aim ruler each keep one, so both read a drag the same
/// way; each decides for itself when it listens. (0, 0) is no point: a drag from the very corner is none.
/// </summary>
public sealed class SwipeTracker
{
    /// <summary>A drag shorter than this (pixels) neither turns the knife's preview nor shows the ruler.</summary>
    public const float MinDragPixels = 10f;

    /// <summary>Where the drag began; zero while there is none.</summary>
    public Vector2 start { get; private set; }
    /// <summary>Where the finger last moved to during the drag; zero until it moves.</summary>
    public Vector2 finger { get; private set; }

    public bool dragging => !IsZero(start);
    public bool moved => !IsZero(finger);

    /// <summary>Pixels from the start to the finger's last move.</summary>
    public float length => Vector2.Distance(start, finger);

    /// <summary>A press starts a drag unless it lands on a button or other screen element: that press is the screen's.</summary>
    public void Begin(Scene scene, Vector2 position)
    {
        finger = Vector2.Zero;
        start = UiEvents.For(scene).Raycast(position) is null ? position : Vector2.Zero;
    }

    /// <summary>The finger moved; heard only during a drag.</summary>
    public void Move(Vector2 position)
    {
        if (dragging) finger = position;
    }

    public void Clear()
    {
        start = Vector2.Zero;
        finger = Vector2.Zero;
    }

    private static bool IsZero(Vector2 v) => v.LengthSquared() < Vec.Epsilon * Vec.Epsilon;
}
