/*
 * Checks that a run of the game can be recorded, parsed back and replayed with the same result,
 * and that broken recordings and a full disk are handled. Make builds a scene with a Witness that
 * writes down what the game sees and an InnerFinger that acts from inside it; Play feeds it input
 * and time steps as a host would. Record joins these into a parsed run, which the replay test sets
 * against a second scene that is played differently. Recorder and replay have to be attached to
 * the scene before Play, or the first frames pass without them.
 */
using System.Numerics;
using System.Text;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Input;

public class RunRecordingTests
{
    // A player inside the game, as the autoplay is: it drags a finger from its own per-frame hook.
    private sealed class InnerFinger : Component
    {
        public float shift;

        protected override void Update()
        {
            // The drag goes down at y 50 in frame 5, moves by 40.5 a frame to 171.5 in frame 8 and
            // lifts in frame 9. A position set here is seen a frame later, by the next snapshot.
            long f = time.frameCount;
            if (f == 5) input.SetPointer(true, new Vector2(100 + shift, 50));
            else if (f is > 5 and < 9) input.SetPointer(true, new Vector2(100 + shift, 50 + (f - 5) * 40.5f));
            else if (f == 9) input.SetPointer(false, new Vector2(100 + shift, 200.25f));
        }
    }

    // Writes down what the game sees each frame: the clock, every touch, the back key, typing, focus.
    private sealed class Witness : Component
    {
        public readonly List<string> frames = new();
        public readonly List<string> typed = new();

        protected override void Awake()
        {
            // Focus and pause arrive as events, outside Update, and go into the same list so that
            // their order against the frames is compared too.
            scene.onApplicationFocus += f => frames.Add($"focus {f}");
            scene.onApplicationPause += p => frames.Add($"pause {p}");
        }

        protected override void Update()
        {
            // The R format writes numbers so that they read back to the same value, so equal lines
            // mean equal clocks and positions, not merely close ones.
            var sb = new StringBuilder($"{time.frameCount} t={time.timeExact:R} {scene.screen.width}x{scene.screen.height}");
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                sb.Append($" {t.fingerId}:{t.phase}@{t.position.X:R},{t.position.Y:R}");
            }
            if (input.backPressed) sb.Append(" back");
            if (input.GetKeyDown(InputKey.Space)) sb.Append(" space-down");
            if (input.GetKey(InputKey.Space)) sb.Append(" space-held");
            if (input.GetKeyUp(InputKey.Space)) sb.Append(" space-up");
            if (input.pad.connected) sb.Append($" pad {input.pad.buttons} {input.pad.leftStick.X:R} {input.pad.rightTrigger:R}");
            frames.Add(sb.ToString());
        }
    }

    private static (Scene scene, Witness witness) Make(float shift = 0)
    {
        var scene = new Scene(seed: 11);
        scene.prefs.SetInt("BugCurrency", 7);
        var witness = scene.CreateObject("Witness").AddComponent<Witness>();
        scene.CreateObject("Finger").AddComponent<InnerFinger>().shift = shift;
        return (scene, witness);
    }

    // The host's side: uneven time steps, a finger between frames, the back key, a resize, typing, focus and pause.
    private static void Play(Scene scene, float shift = 0, int lastFocusFrame = 6)
    {
        for (int f = 0; f < 16; f++)
        {
            // On a new scene f counts the finished steps, so a touch or key fed here is seen by
            // the Update of frame f + 1.
            if (f == 2) scene.input.SetTouch(1, true, new Vector2(300 + shift, 400));
            if (f == 3) scene.input.SetTouch(1, false, new Vector2(310 + shift, 401));
            // With shift 3 the back key comes at 7 instead of 4, and lines below likewise move,
            // add or alter input, so live input that leaked into a replay would show.
            if (f == 4 + (int)shift) scene.input.PressBack();
            if (f == lastFocusFrame) { scene.RaiseApplicationFocus(false); scene.RaiseApplicationPause(true); }
            if (f == 7) { scene.RaiseApplicationPause(false); scene.RaiseApplicationFocus(true); scene.screen.Resize(600 + (int)shift, 1000); }
            if (f == 12) UiEvents.For(scene).QueueCharacter('q');
            if (f == 12) UiEvents.For(scene).QueueKey(UiKey.Enter);
            if (f == 13 && shift != 0) scene.input.SetTouch(2, true, new Vector2(5, 5));
            if (f == 8 + (int)shift) scene.input.SetKey(InputKey.Space, true);
            if (f == 9) scene.input.SetKey(InputKey.Space, false);
            if (f == 10) scene.input.SetPad(new GamepadState(true, new Vector2(0.25f + shift, 0f), 0f, 0.75f, PadButtons.South | PadButtons.DpadLeft));
            if (f == 12) scene.input.SetPad(GamepadState.None);
            // Steps grow by 0.0001 seconds a round, with one long step of 0.05 at 10, so a replay
            // that ran on a fixed step would show wrong times. A shift of 3 adds three whole
            // seconds to each, which exposes a replay that follows the host's clock.
            scene.Step((f == 10 ? 0.05 : 1.0 / 60.0 + f * 1e-4) + shift);
        }
    }

    private static RunFile Record(out List<string> seen)
    {
        var (scene, witness) = Make();
        var stream = new MemoryStream();
        // The store is listed now, while BugCurrency is 7; the change to 9 comes after Play, so
        // the listing at the end differs from the one in the header.
        var recorder = new RunRecorder(scene, new NonClosing(stream), new RunHeader { seed = scene.random.seed, tables = "abc", store = ((IStoreListing)scene.prefs).ListEntries() });
        Play(scene);
        scene.prefs.SetInt("BugCurrency", 9);
        recorder.Finish([new("score", 4)]);
        seen = witness.frames;
        return RunFile.Parse(Encoding.UTF8.GetString(stream.ToArray()).Split('\n'), "run");
    }

    [Fact]
    public void A_replay_shows_the_game_every_frame_exactly_as_the_recorded_run_did_and_keeps_live_input_out()
    {
        var run = Record(out var recorded);
        Assert.Equal(16, run.end!.frames);
        Assert.Equal([new StoreEntry("BugCurrency", 7, null)], run.header.store);
        Assert.Equal([new StoreEntry("BugCurrency", 9, null)], run.end.store);

        var (scene, witness) = Make(shift: 3);
        var replay = new RunReplay(scene, run);
        // The host's live input, its clock and the inner finger all go another way; the replay alone decides.
        Play(scene, shift: 3, lastFocusFrame: 9);
        Assert.True(replay.done);
        // Same text in the same order. The checks after it make sure the recording held touches,
        // the back key, focus, pause, a resize, a key and the pad, as two runs that lacked them
        // would match as well.
        Assert.Equal(recorded, witness.frames);
        Assert.Contains(recorded, l => l.Contains("1:Began@300,400"));
        Assert.Contains(recorded, l => l.Contains("0:Moved@100,171.5"));
        Assert.Contains(recorded, l => l.EndsWith(" back"));
        Assert.Contains("focus False", recorded);
        Assert.Contains("pause True", recorded);
        Assert.Contains("pause False", recorded);
        Assert.Contains(recorded, l => l.Contains("600x1000"));
        Assert.Contains(recorded, l => l.Contains("space-down space-held"));
        Assert.Contains(recorded, l => l.Contains("pad South, DpadLeft 0.25 0.75"));
    }

    [Fact]
    public void Typed_characters_and_keys_are_recorded_with_their_frame()
    {
        var run = Record(out _);
        // Queued after twelve finished steps, these carry 12, the count at that moment, and not
        // the number of the coming frame.
        Assert.Contains(run.events, e => e is { kind: RunEventKind.Character, character: 'q', frame: 12 });
        Assert.Contains(run.events, e => e is { kind: RunEventKind.Key, key: UiKey.Enter, frame: 12 });
        // Touches the game made during frame 5 are taken by frame 6's snapshot, and carry that number.
        Assert.Contains(run.events, e => e is { kind: RunEventKind.Touch, finger: 0, on: true, frame: 6 });
    }

    [Fact]
    public void The_end_compares_frames_tally_and_every_store_value()
    {
        var recorded = new RunEnd { frames = 10, state = [new("score", 3)], store = [new("A", 1, null), new("B", null, "x")] };
        Assert.Empty(RunFile.Differences(recorded, new RunEnd { frames = 10, state = [new("score", 3)], store = [new("A", 1, null), new("B", null, "x")] }));
        // Several kinds of difference at once: a changed frame count, tally and value, B gone and
        // C new. C is reported though its value is 0, so absence and zero are kept apart.
        var diffs = RunFile.Differences(recorded, new RunEnd { frames = 11, state = [new("score", 2)], store = [new("A", 2, null), new("C", 0, null)] });
        Assert.Equal(["frames: recorded 10, replayed 11", "score: recorded 3, replayed 2", "store A: recorded 1, replayed 2",
            "store B: recorded \"x\", missing in the replay", "store C: not recorded, replayed 0"], diffs);
    }

    [Theory]
    [InlineData("", "run: the file is empty")]
    [InlineData("{\"run\":\"other\"}", "run:1: not a recorded run: the first line is no quorrel run header")]
    [InlineData("{\"run\":\"quorrel\",\"format\":2}", "run:1: not a recorded run: format 2; this game reads format 1")]
    [InlineData(Header + "\n{\"frame\":3,\"touch\":12,\"down\":true,\"x\":1,\"y\":2}", "run:2: finger 12 does not exist")]
    [InlineData(Header + "\n{\"frame\":3,\"dt\":-1}", "run:2: time step -1 is not a duration")]
    [InlineData(Header + "\n{\"frame\":3,\"touch\":0}", "run:2: ")]
    [InlineData(Header + "\nnot json", "run:2: ")]
    [InlineData(Header + "\n{\"frame\":3,\"touch\":0,\"down\":true,\"x\":3e38,\"y\":2}", "run:2: touch x 3E+38 is not a place on a screen")]
    [InlineData(Header + "\n{\"frame\":3,\"touch\":0,\"down\":true,\"x\":1,\"y\":-1e300}", "run:2: touch y -1E+300 is not a place on a screen")]
    [InlineData(Header + "\n{\"frame\":3,\"screen\":[0,0]}", "run:2: a screen of 0x0 pixels")]
    [InlineData(Header + "\n{\"frame\":3,\"screen\":[-5,-5]}", "run:2: a screen of -5x-5 pixels")]
    [InlineData(Header + "\n{\"frame\":3,\"screen\":[540]}", "run:2: a screen is not [width, height]")]
    [InlineData("{\"run\":\"quorrel\",\"format\":1,\"seed\":1,\"tables\":\"x\",\"tablesFrom\":\"shipped\",\"autoplay\":null,\"clock\":\"2026-01-01T00:00:00Z\",\"screen\":[0,960],\"store\":[]}", "run:1: not a recorded run: a screen of 0x960")]
    public void A_file_that_is_not_a_recording_is_refused_with_its_line(string text, string message)
    {
        var e = Assert.Throws<RunFileException>(() => RunFile.Parse(text.Split('\n'), "run"));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_disk_that_fills_up_stops_the_recording_with_one_warning_and_the_game_plays_on()
    {
        var (scene, _) = Make();
        using var log = new LogRecorder();
        var recorder = new RunRecorder(scene, new FullAfter(300), new RunHeader { tables = "abc" });
        Play(scene);
        // Play takes 16 steps and this loop 200, which gives the 216 frames below; the stream runs
        // out of its 300 bytes on the way.
        for (int f = 0; f < 200; f++) scene.Step(1.0 / 60.0 + f * 1e-5);
        recorder.Finish([new("score", 1)]);
        Assert.NotNull(recorder.problem);
        // The failed recorder is no longer attached to the scene, and Finish could still be called
        // on it without throwing.
        Assert.Null(scene.runTap);
        Assert.Equal(216, scene.time.frameCount);
        Assert.Single(log.Of(LogLevel.Warning), w => w.StartsWith("Recording stopped"));
    }

    // A file on a disk with this many bytes left.
    private sealed class FullAfter(int room) : Stream
    {
        /// <summary>
        /// Counts accepted bytes only: with 290 written, a write of 20 is refused whole and leaves
        /// 290, so a smaller one could still fit.
        /// </summary>
        private long _written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (_written + count > room) throw new IOException("No space left on device");
            _written += count;
        }
    }

    /// <summary>
    /// A constant, so that the attributes above can join it with a second line.
    /// </summary>
    private const string Header = "{\"run\":\"quorrel\",\"format\":1,\"seed\":1,\"tables\":\"x\",\"tablesFrom\":\"shipped\",\"autoplay\":null,\"clock\":\"2026-01-01T00:00:00Z\",\"screen\":[540,960],\"store\":[]}";

    /// <summary>
    /// Passes writes on but not disposal, so a recorder that closes its stream leaves the inner one
    /// open for Record to read.
    /// </summary>
    private sealed class NonClosing(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
