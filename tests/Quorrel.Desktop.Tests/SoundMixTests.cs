/*
 * Checks the sound mixer on made-up clips, then on the whole mix of a recorded game run. The mixer
 * tests add clips to a new SoundMixer, start them and judge the samples that Render returns. Time
 * passes for the mixer only as samples are rendered, so each Render call also moves its fades and
 * clips on for the next one. The run tests share one Recording, which plays the game once and
 * mixes the result through SoundMixBench.
 */
using Quorrel.Bench;
using Quorrel.Desktop.Audio;
using Quorrel.Game.Scenes;

namespace Quorrel.Desktop.Tests;

public class SoundMixerTests
{
    /// <summary>
    /// Samples in a millisecond, rounded down by the integer division: a rate of 44100 would give
    /// 44, not 44.1.
    /// </summary>
    private const int Ms = SoundMixer.SampleRate / 1000;

    /// <summary>
    /// A 110 Hz sine that starts at zero. The low pitch keeps neighbouring samples close, at most
    /// about level × 691 / SampleRate apart, so a sudden jump in gain stands out from the wave
    /// itself.
    /// </summary>
    private static float[] Tone(int samples, float level = 0.8f)
    {
        var b = new float[samples];
        for (int i = 0; i < b.Length; i++) b[i] = level * MathF.Sin(2f * MathF.PI * 110f * i / SoundMixer.SampleRate);
        return b;
    }

    /// <summary>
    /// Moves the mixer on by this many samples. Callers that only need time to pass drop the
    /// result.
    /// </summary>
    private static float[] Render(SoundMixer m, int samples)
    {
        var b = new float[samples];
        m.Render(b);
        return b;
    }

    /// <summary>
    /// Looks inside one buffer only: a jump between the end of one Render and the start of the next
    /// does not show here.
    /// </summary>
    private static float LargestStep(float[] b)
    {
        float s = 0f;
        for (int i = 1; i < b.Length; i++) s = MathF.Max(s, MathF.Abs(b[i] - b[i - 1]));
        return s;
    }

    [Fact]
    public void Muting_fades_out_in_8_ms_and_ends_the_one_shots_unmuting_brings_back_only_the_loop_in_time()
    {
        var m = new SoundMixer();
        int tone = m.AddClip("tone", Tone(SoundMixer.SampleRate));
        int loop = m.AddClip("loop", Tone(SoundMixer.SampleRate * 4, 0.5f));
        m.PlayOneShot(0, tone, 1f);
        m.PlayLoop(1, loop, 1f);
        Render(m, 1100 * Ms); // past the tune's fade-in
        m.SetMute(0, true);
        m.SetMute(1, true);
        var fade = Render(m, 8 * Ms);
        Assert.True(LargestStep(fade) < 0.012f, "the fade stepped");
        Assert.All(Render(m, 20 * Ms), x => Assert.Equal(0f, x));
        Assert.Equal(0, m.Sounding(0)); // the one-shot is gone for good
        Assert.Equal(1, m.Sounding(1)); // the loop plays on unheard

        m.SetMute(0, false);
        m.SetMute(1, false);
        var back = Render(m, 20 * Ms);
        Assert.Equal(0, m.Sounding(0));
        Assert.True(back[^1] != 0f && MathF.Abs(back[0]) < 0.01f, "the loop did not come back, or came back with a jump");
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("quit")]
    public void Stopping_and_quitting_fade_out_rather_than_cut(string how)
    {
        var m = new SoundMixer();
        int tone = m.AddClip("tone", Tone(SoundMixer.SampleRate));
        m.PlayOneShot(0, tone, 1f);
        Render(m, 5 * Ms);
        if (how == "stop") m.Stop(0); else m.FadeOutAll();
        // These 9 ms must hold the whole fade, since the 10 ms after them have to be exactly zero.
        var fade = Render(m, 9 * Ms);
        Assert.True(LargestStep(fade) < 0.012f, "the fade stepped");
        // After 5 ms the 110 Hz tone is 0.55 of a cycle in, where the sine is about -0.31, or
        // -0.25 at the level of 0.8. Even lowered by the headroom, a fade that starts from there
        // begins above 0.1 in size.
        Assert.True(MathF.Abs(fade[0]) > 0.1f, "the fade began too low: it was a cut");
        Assert.All(Render(m, 10 * Ms), x => Assert.Equal(0f, x));
        if (how == "quit") Assert.True(m.silent);
    }

    [Fact]
    public void A_new_volume_reaches_the_loop_over_8_ms_and_leaves_the_sounding_one_shots_as_they_were()
    {
        var m = new SoundMixer();
        // Both clips hold a constant value, so any step in the output comes from a change of gain
        // and not from a wave.
        int loop = m.AddClip("loop", Enumerable.Repeat(0.5f, SoundMixer.SampleRate * 2).ToArray());
        int shot = m.AddClip("shot", Enumerable.Repeat(0.25f, SoundMixer.SampleRate).ToArray());
        m.PlayLoop(0, loop, 1f);
        Render(m, 1100 * Ms);
        m.PlayOneShot(1, shot, 1f);
        m.SetVolume(0, 0.2f);
        m.SetVolume(1, 0.2f);
        var b = Render(m, 20 * Ms)[1..]; // from the one-shot's first sample on
        Assert.True(LargestStep(b) < 0.002f, "the change stepped");
        float h = SoundMixer.Headroom;
        // The loop takes the new volume and the one-shot keeps its old one: 0.5 × 0.2 + 0.25 =
        // 0.35, times the headroom. Had the one-shot changed too, the sum would be 0.15.
        Assert.Equal((0.5f * 0.2f + 0.25f) * h, b[^1], 1e-4f);
    }

    [Fact]
    public void The_tune_fades_in_over_a_second()
    {
        var m = new SoundMixer();
        int loop = m.AddClip("loop", Tone(SoundMixer.SampleRate * 2, 0.5f));
        m.PlayLoop(0, loop, 1f);
        var b = Render(m, 1200 * Ms);
        // The largest size within a span of milliseconds. Even the shortest span used, 50 ms,
        // holds 5.5 cycles of the tone, so a crest falls inside it.
        float Peak(int fromMs, int toMs) => b[(fromMs * Ms)..(toMs * Ms)].Max(MathF.Abs);
        Assert.True(Peak(0, 50) < 0.03f);
        Assert.True(Peak(450, 550) is > 0.12f and < 0.25f);
        Assert.Equal(0.5f * SoundMixer.Headroom, Peak(1100, 1200), 0.01f);
    }

    [Fact]
    public void However_many_loud_sounds_pile_up_no_sample_reaches_full_scale_and_a_lone_sound_passes_untouched()
    {
        var m = new SoundMixer();
        int loud = m.AddClip("loud", Tone(SoundMixer.SampleRate / 2, 1f));
        // Twelve equal tones started together are in phase, so their crests would add up to 12 if
        // nothing held them back.
        for (int i = 0; i < 12; i++) m.PlayOneShot(i % 3, loud, 1f);
        var piled = Render(m, SoundMixer.SampleRate / 2);
        Assert.All(piled, x => Assert.InRange(MathF.Abs(x), 0f, 0.99f));

        var alone = new SoundMixer();
        var clip = Tone(Ms * 50, 0.9f);
        alone.PlayOneShot(0, alone.AddClip("tone", clip), 0.9f);
        var heard = Render(alone, Ms * 50);
        // Compared sample by sample, the first and last included: a lone one-shot is only scaled
        // by its volume and the headroom, with no fade at its ends and no bending of its peaks.
        for (int i = 0; i < heard.Length; i++) Assert.Equal(clip[i] * 0.9f * SoundMixer.Headroom, heard[i], 1e-6f);
    }
}

/// <summary>The sound of recorded runs, mixed offline as the game plays it.</summary>
public class SoundMixRunTests : IClassFixture<SoundMixRunTests.Recording>
{
    /// <summary>One headless autoplay with two misses (the second loses the run), recorded once for the tests.</summary>
    public sealed class Recording : IDisposable
    {
        public readonly string folder = Path.Combine(Path.GetTempPath(), "quorrel-soundmix-" + Guid.NewGuid().ToString("N"));
        public readonly string run;
        public readonly SoundMixBench.Mix mix;

        public Recording()
        {
            Directory.CreateDirectory(folder);
            run = Path.Combine(folder, "run.jsonl");
            // The tests lean on what this run contains, such as at least 30 hits and a miss, so
            // another length or seed can break them.
            var (code, _, stderr) = StartupFaultTests.Run(new Dictionary<string, string?>(),
                "--autoplay", "40", "--headless", "--seed", "1", "--data-dir", Path.Combine(folder, "data"), "--record", run);
            Assert.True(code == 0, stderr);
            mix = SoundMixBench.Render(run);
        }

        public void Dispose() => Directory.Delete(folder, true);
    }

    private readonly Recording _r;
    public SoundMixRunTests(Recording r) => _r = r;

    [Fact]
    public void The_mix_never_reaches_full_scale_and_no_clip_clicks_where_it_starts_or_ends()
    {
        var mix = _r.mix;
        // The bound is 32766/32767, so a peak scaled to 16 bits stays below the largest value.
        Assert.True(mix.peak < 1f - 1f / short.MaxValue, $"peak {mix.peak}");
        var (step, at) = mix.largestEdgeStep;
        Assert.True(step <= 0.02f, $"a step of {step} at the edge of {at.clip} ({at.start}..{at.end})");
        // Every kind of sound of a run is in it: throws, hits, bugs, misses, a sting at the run's end, a click, the tune.
        var heard = mix.clips.Select(c => c.clip).ToHashSet();
        foreach (string clip in new[] { "sfxThrow", "sfxObstacle", "sfxbug", "sfxMiss", "sfxButtonClick", "musicBg" })
            Assert.Contains(clip, heard);
        Assert.True(heard.Contains("sfxWin") || heard.Contains("sfxLose"), string.Join(" ", heard));
    }

    [Fact]
    public void Each_hit_sounds_in_the_frame_its_knife_sticks_and_each_miss_more_quietly()
    {
        var mix = _r.mix;
        // Without this, a run with no hits would pass the loop below having checked nothing.
        Assert.True(mix.stuckFrames.Count >= 30, $"{mix.stuckFrames.Count} hits");
        foreach (long f in mix.stuckFrames)
        {
            long? start = SoundMixBench.HitStart(mix, f);
            Assert.True(start is not null, $"frame {f}: no hit sound");
            // The start is turned back into a frame, which must be the very frame of the hit: one
            // frame late fails.
            Assert.Equal(f, mix.FrameOf(start!.Value).frame);
        }
        // Each sound's own level as it went into the mix (the next throw often sounds over a miss).
        float Loudest(string name) => mix.clips.Where(c => c.clip == name).Max(c => c.peak);
        Assert.True(Loudest("sfxMiss") < Loudest("sfxObstacle") * 0.5f, $"the miss ({Loudest("sfxMiss")}) is as loud as a hit ({Loudest("sfxObstacle")})");
    }

    [Fact]
    public void The_bench_writes_a_16_bit_wav_at_the_game_rate_with_the_figures()
    {
        string wav = Path.Combine(_r.folder, "mix.wav");
        var output = new StringWriter();
        var was = Console.Out;
        // Console.Out belongs to the whole process, so the finally below puts it back even when
        // the bench throws.
        Console.SetOut(output);
        int code;
        try { code = SoundMixBench.Run([_r.run, wav]); }
        finally { Console.SetOut(was); }
        Assert.Equal(0, code);
        Assert.Matches(@"peak 0\.\d+ .*RMS 0\.\d+ .*largest step \d\.\d+", output.ToString());
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20)); // PCM
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22)); // mono
        Assert.Equal(SoundMixer.SampleRate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        // Two bytes for each mono sample. Reading the data size at byte 40 relies on the plain
        // 44-byte header, with no extra chunk before the data.
        Assert.Equal(_r.mix.samples.Length * 2, BitConverter.ToInt32(bytes, 40));
    }
}
