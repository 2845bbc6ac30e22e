using System.Globalization;
using Quorrel.Desktop;
using Quorrel.Desktop.Audio;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Art;

namespace Quorrel.Bench;

/// <summary>
/// The sound of a recorded run without a sound device: the run replayed headless, every sound it asks for sent
/// to the game's own mixer with the game's clips, the mixer rendered frame by frame at the run's own time, so a
/// sound asked for in a frame starts at that frame's first sample. Written as 16-bit mono WAV.
/// </summary>
public static class SoundMixBench
{
    /// <summary>A frame of the run and its samples in the mix: [start, end).</summary>
    public readonly record struct FrameSpan(long frame, long start, long end);

    public sealed class Mix
    {
        public float[] samples = [];
        public List<ClipSpan> clips = new();
        public List<FrameSpan> frames = new();
        /// <summary>The frames in which a knife stuck in the board (the game took the hit).</summary>
        public List<long> stuckFrames = new();

        public float peak
        {
            get { float p = 0f; foreach (float x in samples) p = MathF.Max(p, MathF.Abs(x)); return p; }
        }

        public double rms
        {
            get { double s = 0; foreach (float x in samples) s += x * x; return samples.Length == 0 ? 0 : Math.Sqrt(s / samples.Length); }
        }

        public float largestStep => LargestStep(0, samples.Length);

        /// <summary>The largest jump between consecutive samples from index from - 1 to until.</summary>
        public float LargestStep(long from, long until)
        {
            float m = 0f;
            for (long i = Math.Max(1, from); i < Math.Min(samples.Length, until); i++) m = MathF.Max(m, MathF.Abs(samples[i] - samples[i - 1]));
            return m;
        }

        /// <summary>
        /// The largest step any clip's own sound made at its start (over its first samples) or at its end (into
        /// silence): a click, whatever else was sounding then.
        /// </summary>
        public (float step, ClipSpan clip) largestEdgeStep
        {
            get
            {
                var worst = (0f, default(ClipSpan));
                foreach (var c in clips) if (c.edgeStep > worst.Item1) worst = (c.edgeStep, c);
                return worst;
            }
        }

        public FrameSpan FrameOf(long sample)
        {
            int lo = 0, hi = frames.Count - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (frames[mid].start <= sample) lo = mid; else hi = mid - 1;
            }
            return frames[lo];
        }
    }

    public static int Run(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: sound-mix RUN.jsonl OUT.wav");
            return 2;
        }
        Mix mix;
        try { mix = Render(args[0]); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"sound-mix: {e.Message}");
            return 1;
        }
        WriteWav(args[1], mix.samples);
        var (edge, at) = mix.largestEdgeStep;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"mix: {mix.samples.Length / (double)SoundMixer.SampleRate:F2} s at {SoundMixer.SampleRate} Hz, {mix.clips.Count} clips, {mix.stuckFrames.Count} hits, written to {args[1]}"));
        Console.WriteLine(string.Create(inv, $"peak {mix.peak:F3} ({20 * Math.Log10(Math.Max(1e-9, mix.peak)):F1} dBFS), RMS {mix.rms:F4} ({20 * Math.Log10(Math.Max(1e-9, mix.rms)):F1} dBFS), largest step {mix.largestStep:F3}"));
        string where = at.clip is null ? "" : $" ({at.clip} at sample {at.start})";
        Console.WriteLine(string.Create(inv, $"largest step at a clip's start or end {edge:F4}{where}"));
        int late = 0;
        foreach (var f in mix.stuckFrames) if (HitStart(mix, f) is not { } s || mix.FrameOf(s).frame != f) late++;
        Console.WriteLine($"hit sounds starting in their stuck frame: {mix.stuckFrames.Count - late} of {mix.stuckFrames.Count}");
        return 0;
    }

    /// <summary>Writes every clip of the game as its own WAV into a folder, to listen to or to look at.</summary>
    public static int Clips(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: sound-clips DIR");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        foreach (var clip in Quorrel.Game.Art.SoundClips.all)
        {
            var samples = SoundSynth.RenderFloat(clip.name, clip.length)!;
            string file = Path.Combine(args[0], clip.name + ".wav");
            WriteWav(file, samples);
            float peak = 0f;
            foreach (float x in samples) peak = MathF.Max(peak, MathF.Abs(x));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{file}: {samples.Length / (double)SoundMixer.SampleRate:F2} s, peak {peak:F3}"));
        }
        return 0;
    }

    /// <summary>The first sample of the first board-hit sound from the frame on, if there is one.</summary>
    public static long? HitStart(Mix mix, long frame)
    {
        long from = mix.frames[(int)frame].start;
        long? first = null;
        foreach (var c in mix.clips)
            if (c.clip.StartsWith("sfxObstacle", StringComparison.Ordinal) && c.start >= from && (first is null || c.start < first)) first = c.start;
        return first;
    }

    /// <summary>Replays the recording headless and renders its sound.</summary>
    public static Mix Render(string runPath)
    {
        var o = new Options { replay = runPath, headless = true };
        var designer = DesignerRun.Prepare(o, out string? refusal) ?? throw new InvalidOperationException(refusal ?? "nothing to replay");
        o.designer = designer;
        try
        {
            var scene = new Scene(o.seed ?? 0);
            using var prefs = new FilePreferences(o.dataDir!);
            scene.prefs = prefs;
            scene.resources = ShippedResources.Open();
            Quorrel.Desktop.Platform.DesktopServices.Register(scene, o.dataDir!, automated: true);
            var output = MixerOutput.WithGameClips();
            var mixer = output.mixer;
            var mix = new Mix();
            mixer.journal = mix.clips;
            scene.SetService<Quorrel.Engine.IAudioOutput>(output);
            designer.Attach(scene);
            Quorrel.Game.Scenes.GameSceneBuilder.Build(scene);
            if (o.autoplay is { } n) Autoplay.Attach(scene, n);

            var samples = new List<float>(1 << 20);
            var block = new float[8192];
            long frames = designer.replay!.framesRecorded;
            bool wasUp = false;
            for (long f = 0; f < frames && !scene.quitRequested; f++)
            {
                long start = mixer.rendered;
                scene.Step(1.0 / 60.0);
                bool up = scene.GetService<GameManager>()?.isUpLevel == true;
                if (up && !wasUp) mix.stuckFrames.Add(f);
                wasUp = up;
                long end = (long)Math.Floor(scene.time.realtimeExact * SoundMixer.SampleRate);
                while (mixer.rendered < end)
                {
                    int len = (int)Math.Min(block.Length, end - mixer.rendered);
                    mixer.Render(block.AsSpan(0, len));
                    for (int i = 0; i < len; i++) samples.Add(block[i]);
                }
                mix.frames.Add(new FrameSpan(f, start, mixer.rendered));
            }
            scene.RaiseApplicationQuit();
            // The game fades its sound out as it quits; so does the mix.
            mixer.FadeOutAll();
            var tail = new float[SoundMixer.FadeOutSamples * 2];
            mixer.Render(tail);
            samples.AddRange(tail);
            mixer.CloseJournal();
            mix.samples = samples.ToArray();
            return mix;
        }
        finally
        {
            designer.Dispose();
        }
    }

    public static void WriteWav(string path, ReadOnlySpan<float> samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SoundMixer.SampleRate);
        w.Write(SoundMixer.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (float x in samples) w.Write((short)Math.Clamp(MathF.Round(x * short.MaxValue), short.MinValue, short.MaxValue));
    }
}
