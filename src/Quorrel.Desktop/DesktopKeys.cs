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

    /// <summary>
    /// The window's keys of this frame, for the readers that have no host at hand (text boxes, the tuning panel's
    /// key): raylib's queue can be read only once, so everything reads the frame's keys here. Null without a window.
    /// </summary>
    public static DesktopKeys? frame { get; private set; }

    /// <summary>Whether a key went down this frame: from the window's keys where there are any, else from raylib.</summary>
    public static bool PressedThisFrame(KeyboardKey key) => frame?.Pressed(key) ?? Raylib.IsKeyPressed(key);

    /// <summary>Call once a frame, after raylib has polled its events (after WindowShouldClose).</summary>
    public void Poll()
    {
        frame = this;
        _count = 0;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (_count < _pressed.Length) _pressed[_count++] = k;
    }

    /// <summary>When the window goes: the static readers fall back to raylib's own state.</summary>
    public void Forget()
    {
        if (frame == this) frame = null;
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

    /// <summary>
    /// What the keys of this frame do in the game: any key resumes a paused game (and does nothing else);
    /// otherwise Enter or Space press the front popup's main button and M toggles the sound, unless a text
    /// box is taking the typing.
    /// </summary>
    public void Apply(Scene scene)
    {
        if (!any) return;
        if (scene.GetService<PauseOverlay>() is { isShown: true } pause)
        {
            pause.Resume();
            return;
        }
        if (scene.GetService<UiEvents>()?.focusedInput is not null) return;
        if ((enterPressed && !altHeld) || Pressed(KeyboardKey.Space)) KeyShortcuts.PressMainButton(scene);
        if (Pressed(KeyboardKey.M)) KeyShortcuts.ToggleSound(scene);
    }

    private int IndexOf(KeyboardKey key)
    {
        for (int i = 0; i < _count; i++)
            if (_pressed[i] == (int)key) return i;
        return -1;
    }
}
