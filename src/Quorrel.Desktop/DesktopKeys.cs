using Quorrel.Engine;
using Quorrel.Game.Screens;
using Raylib_cs;

namespace Quorrel.Desktop;

/// <summary>
/// The keys pressed since the last frame, read once a frame from raylib's queue: a tap whose press and
/// release fall inside one frame is missed by IsKeyPressed but is still in the queue. Allocation-free.
/// </summary>
public sealed class DesktopKeys
{
    private readonly int[] _pressed = new int[32];
    private int _count;

    /// <summary>Call once a frame, after raylib has polled its events (after WindowShouldClose).</summary>
    public void Poll()
    {
        _count = 0;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (_count < _pressed.Length) _pressed[_count++] = k;
    }

    /// <summary>Any key went down this frame.</summary>
    public bool any => _count > 0;

    public bool Pressed(KeyboardKey key) => IndexOf(key) >= 0 || Raylib.IsKeyPressed(key);

    public bool enterPressed => Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter);

    /// <summary>Alt is held, or was tapped this frame before Enter (a quick chord).</summary>
    public bool altHeld
    {
        get
        {
            if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) return true;
            int alt = Math.Max(IndexOf(KeyboardKey.LeftAlt), IndexOf(KeyboardKey.RightAlt));
            int enter = Math.Max(IndexOf(KeyboardKey.Enter), IndexOf(KeyboardKey.KpEnter));
            return alt >= 0 && (enter < 0 || alt < enter);
        }
    }

    // The game's keys and where they are on a keyboard; Enter is the main Enter and the keypad's.
    private static readonly (InputKey key, KeyboardKey a, KeyboardKey b)[] GameKeys =
    [
        (InputKey.Left, KeyboardKey.Left, KeyboardKey.Null), (InputKey.Right, KeyboardKey.Right, KeyboardKey.Null),
        (InputKey.Up, KeyboardKey.Up, KeyboardKey.Null), (InputKey.Down, KeyboardKey.Down, KeyboardKey.Null),
        (InputKey.A, KeyboardKey.A, KeyboardKey.Null), (InputKey.D, KeyboardKey.D, KeyboardKey.Null),
        (InputKey.W, KeyboardKey.W, KeyboardKey.Null), (InputKey.S, KeyboardKey.S, KeyboardKey.Null),
        (InputKey.Space, KeyboardKey.Space, KeyboardKey.Null), (InputKey.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (InputKey.Tab, KeyboardKey.Tab, KeyboardKey.Null), (InputKey.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        (InputKey.M, KeyboardKey.M, KeyboardKey.Null), (InputKey.F1, KeyboardKey.F1, KeyboardKey.Null),
    ];
    private readonly bool[] _fedDown = new bool[GameKeys.Length];
    // A key that woke the paused game does nothing else: it is not fed until it comes up.
    private readonly bool[] _swallowed = new bool[GameKeys.Length];

    /// <summary>
    /// Hands this frame's keys to the game: any key wakes a paused game (and does nothing else); otherwise each of
    /// the game's keys goes down and up as the keyboard had it, a tap inside one frame as a press and a release.
    /// Alt+Enter is the window's, never the game's Enter; while a text box takes the typing the game's keys are up.
    /// </summary>
    public void Feed(Scene scene)
    {
        bool wake = any && scene.GetService<PauseOverlay>() is { isShown: true } pause && Wake(pause);
        bool typing = scene.GetService<UiEvents>()?.focusedInput is not null;
        for (int i = 0; i < GameKeys.Length; i++)
        {
            var (key, a, b) = GameKeys[i];
            bool held = Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b));
            bool tapped = Pressed(a) || (b != KeyboardKey.Null && Pressed(b));
            if (key == InputKey.Enter && altHeld) held = tapped = false;
            if (wake && (held || tapped)) _swallowed[i] = true;
            if (_swallowed[i] && !held) _swallowed[i] = false;
            if (typing || _swallowed[i]) held = tapped = false;
            if (tapped && !held && !_fedDown[i])
            {
                scene.input.SetKey(key, true);
                scene.input.SetKey(key, false);
                continue;
            }
            if (held == _fedDown[i]) continue;
            _fedDown[i] = held;
            scene.input.SetKey(key, held);
        }
    }

    /// <summary>
    /// Hands this frame's typing to the text box that has the focus: the characters, Backspace (held, it repeats),
    /// Enter and Escape. Without a focused box the typed characters are dropped, so none waits for the next box.
    /// </summary>
    public void FeedTyping(Scene scene)
    {
        var events = UiEvents.For(scene);
        if (events.focusedInput is null)
        {
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) events.QueueCharacter((char)c);
        // From the frame's keys: a tap inside one frame still counts.
        if (Pressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) events.QueueKey(UiKey.Backspace);
        if (enterPressed) events.QueueKey(UiKey.Enter);
        if (Pressed(KeyboardKey.Escape)) events.QueueKey(UiKey.Escape);
    }

    private static bool Wake(PauseOverlay pause)
    {
        pause.Resume();
        return true;
    }

    private int IndexOf(KeyboardKey key)
    {
        for (int i = 0; i < _count; i++)
            if (_pressed[i] == (int)key) return i;
        return -1;
    }
}
