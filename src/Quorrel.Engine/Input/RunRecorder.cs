/*
 * Turns a played run into text with one JSON object per line: a header from the constructor, a
 * line for each change or input while the scene calls the tap methods, and an end line from
 * Finish. An event line is opened by Start, given its fields, and closed by EndLine, all through
 * one shared JSON writer over one stream. BeginFrame adds lines only when the screen size or time
 * step differs from the last one written. Finish and Stop both end the recording by setting a
 * shared flag, detaching from the scene and closing the stream; after that, tap calls write
 * nothing.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Quorrel.Engine;

/// <summary>
/// Writes a run down as it is played (see <see cref="RunFile"/>): attach it before the scene is built, so the
/// header holds the store as the run found it, and <see cref="Finish"/> it after the quit notification. Lines
/// reach the file at least once a second of frames, so a killed game leaves a recording of all but its last moments.
/// </summary>
public sealed class RunRecorder : IRunTap, IDisposable
{
    private const int FlushEveryFrames = 60;

    private readonly Scene _scene;
    private readonly Stream _out;
    private readonly Utf8JsonWriter _json;
    /// <summary>
    /// NaN equals no real time step, so the first frame writes its step; from then on this holds
    /// the last one written.
    /// </summary>
    private double _lastStep = double.NaN;
    /// <summary>
    /// The size last written, starting with the header's, so a screen line appears only when the
    /// scene's size departs from it.
    /// </summary>
    private int _width, _height;
    /// <summary>
    /// Set by Finish and Stop. The tap methods test it before touching the writer, which is closed
    /// by then.
    /// </summary>
    private bool _finished;

    public RunRecorder(Scene scene, Stream output, RunHeader header)
    {
        _scene = scene;
        _out = output;
        // The writer's default options add no indentation, which keeps each object on a single
        // line.
        _json = new Utf8JsonWriter(_out);
        _width = header.width;
        _height = header.height;
        _json.WriteStartObject();
        _json.WriteString("run", "quorrel");
        _json.WriteNumber("format", RunHeader.Format);
        _json.WriteNumber("seed", header.seed);
        _json.WriteString("tables", header.tables);
        _json.WriteString("tablesFrom", header.tablesFrom);
        if (header.autoplay is { } n) _json.WriteNumber("autoplay", n);
        else _json.WriteNull("autoplay");
        // UTC and the invariant culture make the text independent of the machine's time zone and
        // language.
        _json.WriteString("clock", header.clock.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
        _json.WriteStartArray("screen");
        _json.WriteNumberValue(header.width);
        _json.WriteNumberValue(header.height);
        _json.WriteEndArray();
        if (header.build.Length > 0) _json.WriteString("build", header.build);
        RunFile.WriteStore(_json, "store", header.store);
        EndLine();
        // Attached last, so no event line can come before the header.
        scene.runTap = this;
    }

    /// <summary>A recorder writing to a new file (an old one at the path is replaced).</summary>
    public static RunRecorder ToFile(Scene scene, string path, RunHeader header) =>
        new(scene, DataFile.CreateFresh(path, 1 << 16), header) { _name = path };

    /// <summary>
    /// ToFile sets this after the constructor has run; a recorder made over a plain stream keeps
    /// the general wording for its warning.
    /// </summary>
    private string _name = "the recording";

    /// <summary>Why the recording stopped before its end (a full disk), or null while it records.</summary>
    public string? problem { get; private set; }

    // A disk that fills up ends the recording, never the game: what reached the file stays a readable prefix.
    private void Stop(Exception e)
    {
        // The first failure wins: later ones neither replace the problem nor log again.
        if (_finished) return;
        _finished = true;
        problem = e.Message;
        Log.Warning($"Recording stopped: cannot write '{_name}' ({Log.OneLine(e.Message)}); the game plays on.");
        // Another tap may have taken the place since; only this recorder's own attachment is
        // removed.
        if (ReferenceEquals(_scene.runTap, this)) _scene.runTap = null;
        // Closing flushes what is still buffered, which can fail again for the same reason, so a
        // second I/O error is dropped here.
        try { Dispose(); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Passes the real step back unchanged: recording observes the frame's timing, where RunReplay
    /// replaces it.
    /// </summary>
    public double BeginFrame(long frame, double realDelta)
    {
        if (_finished) return realDelta;
        try { Frame(frame, realDelta); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
        return realDelta;
    }

    private void Frame(long frame, double realDelta)
    {
        if (_scene.screen.width != _width || _scene.screen.height != _height)
        {
            _width = _scene.screen.width;
            _height = _scene.screen.height;
            Start(frame);
            _json.WriteStartArray("screen");
            _json.WriteNumberValue(_width);
            _json.WriteNumberValue(_height);
            _json.WriteEndArray();
            EndLine();
        }
        // A replay holds a step until the next one arrives, so repeats are left out: steps of
        // 0.016, 0.016 and 0.020 give lines for the first and third frames only.
        if (!realDelta.Equals(_lastStep))
        {
            _lastStep = realDelta;
            Start(frame);
            _json.WriteNumber("dt", realDelta);
            EndLine();
        }
        // EndLine hands its bytes to the stream; this pushes the stream's own buffer onward, at
        // frames 0, 60, 120 and so on.
        if (frame % FlushEveryFrames == 0) _out.Flush();
    }

    public void Touch(long frame, int finger, bool down, Vector2 position)
    {
        if (_finished) return;
        try
        {
            Start(frame);
            _json.WriteNumber("touch", finger);
            _json.WriteBoolean("down", down);
            _json.WriteNumber("x", position.X);
            _json.WriteNumber("y", position.Y);
            EndLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    public void Back(long frame) => Flag(frame, "back", true);
    public void Focus(long frame, bool focused) => Flag(frame, "focus", focused);
    public void Pause(long frame, bool paused) => Flag(frame, "pause", paused);

    public void Character(long frame, char c)
    {
        if (_finished) return;
        try
        {
            Start(frame);
            _json.WriteString("char", c.ToString());
            EndLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    public void Key(long frame, UiKey key)
    {
        if (_finished) return;
        try
        {
            Start(frame);
            _json.WriteString("key", key.ToString());
            EndLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    public void GameKey(long frame, InputKey key, bool down)
    {
        if (_finished) return;
        Start(frame);
        _json.WriteString("gameKey", key.ToString());
        _json.WriteBoolean("down", down);
        EndLine();
    }

    /// <summary>
    /// Writes the full state on each call, without comparing it to the previous one.
    /// </summary>
    public void Pad(long frame, GamepadState state)
    {
        if (_finished) return;
        Start(frame);
        _json.WriteBoolean("pad", state.connected);
        _json.WriteNumber("x", state.leftStick.X);
        _json.WriteNumber("y", state.leftStick.Y);
        _json.WriteNumber("lt", state.leftTrigger);
        _json.WriteNumber("rt", state.rightTrigger);
        _json.WriteNumber("buttons", (int)state.buttons);
        EndLine();
    }

    /// <summary>Writes the end line (frames run, the game's tally, the store as it is now) and closes the file.</summary>
    public void Finish(IEnumerable<KeyValuePair<string, long>> state)
    {
        if (_finished) return;
        try
        {
            // Opened without Start, since this line carries a total of frames and not the frame of
            // an event.
            _json.WriteStartObject();
            _json.WriteBoolean("end", true);
            _json.WriteNumber("frames", _scene.time.frameCount);
            _json.WriteStartObject("state");
            foreach (var (k, v) in state) _json.WriteNumber(k, v);
            _json.WriteEndObject();
            // Preferences that cannot list their entries are recorded as an empty store.
            RunFile.WriteStore(_json, "store", (_scene.prefs as IStoreListing)?.ListEntries() ?? new List<StoreEntry>());
            EndLine();
            // Set only once the end line is written, so that an I/O error while writing it is
            // still reported by Stop.
            _finished = true;
            if (ReferenceEquals(_scene.runTap, this)) _scene.runTap = null;
            Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    private void Flag(long frame, string name, bool value)
    {
        if (_finished) return;
        try
        {
            Start(frame);
            _json.WriteBoolean(name, value);
            EndLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    /// <summary>
    /// Leaves the object open for the caller's fields; each call needs a matching EndLine.
    /// </summary>
    private void Start(long frame)
    {
        _json.WriteStartObject();
        _json.WriteNumber("frame", frame);
    }

    private void EndLine()
    {
        // Closes one level only, so nested arrays and objects must already be closed by the
        // caller.
        if (_json.CurrentDepth > 0) _json.WriteEndObject();
        _json.Flush();
        // The writer accepts a single root value until it is reset. The flush comes first because
        // a reset discards pending bytes, and because the line break goes straight to the stream
        // and must land after the object.
        _json.Reset();
        _out.WriteByte((byte)'\n');
    }

    /// <summary>
    /// Empties the buffers from the inside out, writer, stream, then disk, before closing. The
    /// recorder owns the stream it was given and closes it here.
    /// </summary>
    public void Dispose()
    {
        _json.Dispose();
        _out.Flush();
        if (_out is FileStream fs) fs.Flush(flushToDisk: true);
        _out.Dispose();
    }
}
