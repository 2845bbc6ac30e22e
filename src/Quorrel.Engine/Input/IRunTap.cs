using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// Sees everything that comes into a run from outside the game: each frame's time step, the screen size,
/// every touch, the back key, typed characters and keys, the game's keys and the gamepad, focus and pause. A recorder writes them down; a replay
/// answers from a recording, and then the scene's <see cref="Scene.inputShut"/> keeps the live ones out.
/// Frame numbers count from 0: an event is tagged with the frame whose input snapshot takes it, so a touch the
/// host reports between frames and one the game itself makes during the frame before carry the same number.
/// </summary>
public interface IRunTap
{
    /// <summary>Called as a frame begins, before the clock and the input snapshot; returns the time step to run.</summary>
    double BeginFrame(long frame, double realDelta);
    void Touch(long frame, int finger, bool down, Vector2 position);
    void Back(long frame);
    void Character(long frame, char c);
    void Key(long frame, UiKey key);
    /// <summary>One of the game's keys went down or up.</summary>
    void GameKey(long frame, InputKey key, bool down);
    /// <summary>The gamepad changed (or was plugged in or out).</summary>
    void Pad(long frame, GamepadState state);
    void Focus(long frame, bool focused);
    void Pause(long frame, bool paused);
}
