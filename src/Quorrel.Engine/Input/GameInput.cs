using System.Numerics;

namespace Quorrel.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position);

/// <summary>
/// Input as the game reads it: touches in screen pixels (origin bottom-left, y up), the back key, the keys the
/// game plays with and one gamepad.
/// The host reports pointer events as they happen; the snapshot at the start of each frame turns them into
/// phases. No press or lift is lost: a finger that goes down and up between two frames begins on one
/// frame and ends on the next, at the positions it had when it went down and when it came up (the moves
/// between fall on the frames after its press). Touch 0 is the finger that has been down longest.
/// A key tapped between two frames is pressed and released on the same frame; the pad is read as it stood at the
/// host's last look.
/// </summary>
public sealed class GameInput
{
    public const int MaxTouches = 10;

    private readonly record struct PointerEvent(int finger, bool down, Vector2 position);

    private readonly Queue<PointerEvent> _events = new(64);
    private readonly bool[] _queuedDown = new bool[MaxTouches];
    private readonly Vector2[] _queuedPos = new Vector2[MaxTouches];
    private bool _rawBack;

    // State as of the last snapshot, per finger id.
    private readonly bool[] _down = new bool[MaxTouches];
    private readonly bool[] _wasDown = new bool[MaxTouches];
    private readonly Vector2[] _pos = new Vector2[MaxTouches];
    private readonly Vector2[] _lastPos = new Vector2[MaxTouches];
    private readonly bool[] _changed = new bool[MaxTouches];
    // Finger ids in the order they went down; lifted ones stay for their ended frame.
    private readonly int[] _order = new int[MaxTouches];
    private int _orderCount;
    private readonly Touch[] _touches = new Touch[MaxTouches];

    private static readonly int KeyCount = Enum.GetValues<InputKey>().Length;
    private readonly bool[] _queuedKeyDown = new bool[KeyCount];
    private readonly bool[] _keyWentDown = new bool[KeyCount], _keyWentUp = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount], _keyPressed = new bool[KeyCount], _keyReleased = new bool[KeyCount];
    private GamepadState _queuedPad;

    public int touchCount { get; private set; }
    /// <summary>The back key (Escape on desktop, or the gamepad's east button) went down this frame.</summary>
    public bool backPressed { get; private set; }

    /// <summary>Touch i of this frame, 0 being the finger down longest; valid for i below touchCount.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} does not exist (touchCount is {touchCount})");
        return _touches[index];
    }

    /// <summary>The key is held as of this frame's snapshot.</summary>
    public bool GetKey(InputKey key) => _keyDown[(int)key];
    /// <summary>The key went down since the last frame (also when it came up again before this one).</summary>
    public bool GetKeyDown(InputKey key) => _keyPressed[(int)key];
    /// <summary>The key came up since the last frame.</summary>
    public bool GetKeyUp(InputKey key) => _keyReleased[(int)key];
    /// <summary>Any of the game's keys went down since the last frame.</summary>
    public bool anyKeyDown { get; private set; }

    /// <summary>The gamepad as of this frame, and as of the frame before (for presses and releases).</summary>
    public GamepadState pad { get; private set; }
    public GamepadState padBefore { get; private set; }
    /// <summary>A pad button went down since the last frame.</summary>
    public bool PadPressed(PadButtons b) => pad.Held(b) && !padBefore.Held(b);
    public bool PadReleased(PadButtons b) => !pad.Held(b) && padBefore.Held(b);

    /// <summary>Host side: a key went down or up; taken at the next snapshot.</summary>
    public void SetKey(InputKey key, bool down)
    {
        if (!shut) QueueKey(key, down);
    }

    /// <summary>Host side: the pad as it stands now (unplugged: <see cref="GamepadState.None"/>); taken at the next snapshot.</summary>
    public void SetPad(in GamepadState state)
    {
        if (!shut) QueuePad(state);
    }

    internal void QueueKey(InputKey key, bool down)
    {
        int k = (int)key;
        if ((uint)k >= (uint)KeyCount) throw new ArgumentOutOfRangeException(nameof(key), $"{key} is no key the game reads");
        if (_queuedKeyDown[k] == down) return;
        _queuedKeyDown[k] = down;
        if (down) _keyWentDown[k] = true;
        else _keyWentUp[k] = true;
        tap?.GameKey(clock?.frameCount ?? 0, key, down);
    }

    internal void QueuePad(in GamepadState state)
    {
        var s = state.connected ? state : GamepadState.None;
        if (s == _queuedPad) return;
        _queuedPad = s;
        tap?.Pad(clock?.frameCount ?? 0, s);
    }

    // Host side: pointer events in the order they happened, applied from the next snapshot on.

    /// <summary>The first finger (the mouse on desktop) is down or up at a position.</summary>
    public void SetPointer(bool down, Vector2 position) => SetTouch(0, down, position);

    /// <summary>A finger, by the device's id for it (0 to MaxTouches-1), is down or up at a position.</summary>
    public void SetTouch(int fingerId, bool down, Vector2 position)
    {
        if ((uint)fingerId >= MaxTouches) throw new ArgumentOutOfRangeException(nameof(fingerId), $"finger ids run from 0 to {MaxTouches - 1}");
        if (!shut) Queue(fingerId, down, position);
    }

    // Recording and replay: the tap sees every event that is queued; while shut, only a replay queues.
    internal IRunTap? tap;
    internal bool shut;
    internal GameTime? clock;

    internal void Queue(int fingerId, bool down, Vector2 position)
    {
        if (down == _queuedDown[fingerId] && position == _queuedPos[fingerId]) return;
        _queuedDown[fingerId] = down;
        _queuedPos[fingerId] = position;
        _events.Enqueue(new PointerEvent(fingerId, down, position));
        tap?.Touch(clock?.frameCount ?? 0, fingerId, down, position);
    }

    internal void QueueBack()
    {
        _rawBack = true;
        tap?.Back(clock?.frameCount ?? 0);
    }

    /// <summary>Lifts the first finger where it last was.</summary>
    public void Release() => Release(0);

    /// <summary>Lifts a finger where it last was.</summary>
    public void Release(int fingerId) => SetTouch(fingerId, false, _queuedPos[fingerId]);

    /// <summary>The back key was pressed since the last snapshot.</summary>
    public void PressBack()
    {
        if (!shut) QueueBack();
    }

    internal void Snapshot()
    {
        backPressed = _rawBack;
        _rawBack = false;
        anyKeyDown = false;
        for (int k = 0; k < KeyCount; k++)
        {
            _keyDown[k] = _queuedKeyDown[k];
            _keyPressed[k] = _keyWentDown[k];
            _keyReleased[k] = _keyWentUp[k];
            anyKeyDown |= _keyWentDown[k];
            _keyWentDown[k] = _keyWentUp[k] = false;
        }
        padBefore = pad;
        pad = _queuedPad;
        // The pad's east button is its back key, as Escape is the keyboard's.
        if (PadPressed(PadButtons.East)) backPressed = true;

        // Drop the fingers that ended last frame, then remember where each finger was.
        int kept = 0;
        for (int i = 0; i < _orderCount; i++)
            if (_down[_order[i]]) _order[kept++] = _order[i];
        _orderCount = kept;
        Array.Copy(_down, _wasDown, MaxTouches);
        Array.Copy(_pos, _lastPos, MaxTouches);
        Array.Clear(_changed);

        // Apply events in order until one comes for a finger that went down or up in this snapshot: it waits
        // a frame, so a finger begins where it was pressed and ends where it was lifted, however much it moved
        // between two frames.
        while (_events.TryPeek(out var e))
        {
            if (_changed[e.finger]) break;
            if (e.down != _down[e.finger])
            {
                _changed[e.finger] = true;
                if (e.down) _order[_orderCount++] = e.finger;
            }
            _down[e.finger] = e.down;
            _pos[e.finger] = e.position;
            _events.Dequeue();
        }

        touchCount = 0;
        for (int i = 0; i < _orderCount; i++)
        {
            int f = _order[i];
            TouchPhase phase = !_down[f] ? TouchPhase.Ended
                : !_wasDown[f] ? TouchPhase.Began
                : _pos[f] != _lastPos[f] ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touches[touchCount++] = new Touch(f, phase, _pos[f]);
        }
    }
}
