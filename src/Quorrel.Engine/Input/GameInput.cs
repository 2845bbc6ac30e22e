using System.Numerics;

namespace Quorrel.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position);

/// <summary>
/// Input as the game reads it: touches in screen pixels (origin bottom-left, y up) and the back key.
/// The host reports the raw state once per frame; the snapshot taken at the start of the frame derives phases.
/// </summary>
public sealed class GameInput
{
    private bool _rawDown;
    private Vector2 _rawPos;
    private bool _rawBack;

    private bool _wasDown;
    private Vector2 _lastPos;
    private Touch _touch;

    public int touchCount { get; private set; }
    /// <summary>The back key (Escape on desktop) went down this frame.</summary>
    public bool backPressed { get; private set; }

    /// <summary>The first touch of this frame; only valid while touchCount is above 0.</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "only the first touch exists");
        return _touch;
    }

    // Host side: the device state, applied at the next snapshot.
    public void SetPointer(bool down, Vector2 position)
    {
        _rawDown = down;
        _rawPos = position;
    }

    /// <summary>Lifts the finger where it last was.</summary>
    public void Release() => _rawDown = false;

    /// <summary>The back key was pressed since the last snapshot.</summary>
    public void PressBack() => _rawBack = true;

    internal void Snapshot()
    {
        backPressed = _rawBack;
        _rawBack = false;
        if (_rawDown)
        {
            TouchPhase phase = !_wasDown ? TouchPhase.Began
                : _rawPos != _lastPos ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touch = new Touch(0, phase, _rawPos);
            touchCount = 1;
            _lastPos = _rawPos;
        }
        else if (_wasDown)
        {
            // The lift is reported for one frame, where the finger left the screen.
            _touch = new Touch(0, TouchPhase.Ended, _rawPos);
            _lastPos = _rawPos;
            touchCount = 1;
        }
        else
        {
            touchCount = 0;
        }
        _wasDown = _rawDown;
    }
}
