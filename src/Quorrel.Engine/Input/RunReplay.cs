namespace Quorrel.Engine;

/// <summary>
/// Plays a recording back into a scene: from its first frame on, each frame runs with the recorded time step,
/// screen size and inputs, and the live input (the host's mouse and keys, and any player the game runs itself)
/// is shut out. Attach it before the scene is built, with the store and seed the recording starts from.
/// </summary>
public sealed class RunReplay : IRunTap
{
    private readonly Scene _scene;
    private readonly RunFile _run;
    private int _next;
    private double _step;
    private int _width, _height;

    public RunReplay(Scene scene, RunFile run)
    {
        _scene = scene;
        _run = run;
        _step = HeadlessHost.DefaultFrameTime;
        _width = run.header.width;
        _height = run.header.height;
        scene.screen.Resize(_width, _height);
        scene.runTap = this;
        scene.inputShut = true;
    }

    /// <summary>Frames the recording holds; a cut-short one holds up to its last input.</summary>
    public long framesRecorded => _run.end?.frames ?? (_run.events.Count > 0 ? _run.events[^1].frame + 1 : 0);

    /// <summary>All recorded frames have been run.</summary>
    public bool done => _scene.time.frameCount >= framesRecorded;

    public double BeginFrame(long frame, double realDelta)
    {
        var events = _run.events;
        while (_next < events.Count && events[_next].frame <= frame)
        {
            var e = events[_next++];
            switch (e.kind)
            {
                case RunEventKind.Step: _step = e.step; break;
                case RunEventKind.Screen: (_width, _height) = (e.width, e.height); break;
                case RunEventKind.Touch: _scene.input.Queue(e.finger, e.on, e.position); break;
                case RunEventKind.Back: _scene.input.QueueBack(); break;
                case RunEventKind.Character: UiEvents.For(_scene).FeedCharacter(e.character); break;
                case RunEventKind.Key: UiEvents.For(_scene).FeedKey(e.key); break;
                case RunEventKind.GameKey: _scene.input.QueueKey(e.inputKey, e.on); break;
                case RunEventKind.Pad: _scene.input.QueuePad(e.pad); break;
                case RunEventKind.Focus: _scene.DeliverFocus(e.on); break;
                case RunEventKind.Pause: _scene.DeliverPause(e.on); break;
            }
        }
        // The game sees the recorded screen even where the window has another size.
        _scene.screen.Resize(_width, _height);
        return _step;
    }

    public void Touch(long frame, int finger, bool down, System.Numerics.Vector2 position) { }
    public void Back(long frame) { }
    public void Character(long frame, char c) { }
    public void Key(long frame, UiKey key) { }
    public void GameKey(long frame, InputKey key, bool down) { }
    public void Pad(long frame, GamepadState state) { }
    public void Focus(long frame, bool focused) { }
    public void Pause(long frame, bool paused) { }
}
