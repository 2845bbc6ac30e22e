using System.Text.Json;
using System.Text.RegularExpressions;
using Quorrel.Desktop.Audio;
using Quorrel.Game.Scenes;
using Quorrel.Game.Art;

namespace Quorrel.Desktop.Tests;

public class AutoplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each run gets a fresh folder name
    /// and starts without saved progress. Only the name is made here, not the folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "quorrel-auto-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that fails before it writes anything leaves no folder, and deleting a missing one
        // would throw on top of the test's own failure.
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    /// <summary>
    /// Multiline lets ^ and $ match at line ends, so the tally is found among other output. Groups
    /// 1 to 3 are throws, hits and misses.
    /// </summary>
    private static readonly Regex Tally = new(@"^autoplay: throws=(\d+) hits=(\d+) misses=(\d+) bugs=(\d+) best=(\d+) levels=(\d+)$", RegexOptions.Multiline);

    [Fact]
    public void A_headless_autoplay_prints_its_tally_and_leaves_the_store_as_a_player_would()
    {
        // No display at all: a headless run needs none.
        var (code, stdout, stderr) = StartupFaultTests.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--autoplay", "12", "--headless", "--seed", "3", "--data-dir", _data);
        Assert.True(code == 0, stderr);
        var m = Tally.Match(stdout);
        Assert.True(m.Success, stdout);
        int throws = int.Parse(m.Groups[1].Value), hits = int.Parse(m.Groups[2].Value), misses = int.Parse(m.Groups[3].Value);
        Assert.Equal(12, throws);
        // A throw still undecided when the run ends would be missing from both counts and break
        // this sum.
        Assert.Equal(throws, hits + misses);

        // The counters are read back from disk after the process ended, so this also shows that
        // they were saved before the exit.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")));
        var ints = prefs.RootElement.GetProperty("ints");
        Assert.Equal(12, ints.GetProperty("COUNT_TOTAL_KNIFE_THROW").GetInt32());
        Assert.Equal(hits, ints.GetProperty("COUNT_TOTAL_HIT").GetInt32());
        Assert.Equal(1, ints.GetProperty("Tutorial").GetInt32());
    }

    [WindowFact]
    public void Autoplay_in_the_window_plays_through_the_real_frame_loop_and_quits_by_itself()
    {
        // No --frames limit is given, so the run has to end by itself after its third throw.
        var (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3), "--autoplay", "3", "--seed", "2", "--data-dir", _data);
        Assert.True(code == 0, stderr);
        var m = Tally.Match(stdout);
        Assert.True(m.Success, stdout);
        Assert.Equal("3", m.Groups[1].Value);
        string log = File.ReadAllText(Path.Combine(_data, "quorrel.log"));
        Assert.Contains("[Startup] first knife ready to throw", log);
        Assert.DoesNotContain("No audio device", log); // the tests' null device opens
    }
}

public class SoundSynthTests
{
    [Fact]
    public void Every_clip_of_the_scene_is_made_audible_at_its_length_and_the_same_every_time()
    {
        foreach (var clip in SoundClips.all)
        {
            var pcm = SoundSynth.Render(clip.name, clip.length);
            Assert.NotNull(pcm);
            // The cast drops a fraction of a sample, so the expected count is rounded down.
            Assert.Equal((int)(clip.length * SoundSynth.SampleRate), pcm!.Length);
            // The cast to int comes before Math.Abs, which would overflow on a 16-bit sample of
            // -32768.
            int peak = pcm.Max(s => Math.Abs((int)s));
            // Loud enough, never clipped; the miss is meant to sit well under a hit.
            if (clip == SoundClips.Miss) Assert.InRange(peak, 8000, 14000);
            else Assert.InRange(peak, 20000, 30000);
            // Equal samples from a second render mean that neither unseeded randomness nor state
            // left by the first call shapes the sound.
            Assert.Equal(pcm, SoundSynth.Render(clip.name, clip.length));
        }
        Assert.Null(SoundSynth.Render("sfxUnknown", 1f));
    }

    [Fact]
    public void Effects_start_and_end_in_silence_and_the_tune_loops_without_a_jump()
    {
        foreach (var clip in SoundClips.all)
        {
            var pcm = SoundSynth.Render(clip.name, clip.length)!;
            if (clip == SoundClips.Music)
            {
                // The step from the last sample back to the first is no bigger than steps inside the tune.
                int seam = Math.Abs(pcm[0] - pcm[^1]);
                int typical = 0;
                // Starts at 1 because each sample is compared with the one before it; the largest
                // step found is the limit for the seam.
                for (int i = 1; i < pcm.Length; i++) typical = Math.Max(typical, Math.Abs(pcm[i] - pcm[i - 1]));
                Assert.True(seam <= typical, $"seam {seam} > largest step {typical}");
            }
            else
            {
                // An effect comes in and drops out at these two samples, where any other value
                // would be a sudden step, heard as a click.
                Assert.Equal(0, pcm[0]);
                Assert.Equal(0, pcm[^1]);
            }
        }
    }
}

public class DesktopAudioTests
{
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [Fact]
    public void The_device_opens_with_every_clip_and_says_so_and_quitting_fades_the_mix_out()
    {
        // The null device of the tests' ALSA setup: sound really runs, nobody hears it.
        string conf = GameProcess.AlsaNullConfig();
        Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", conf);
        setenv("ALSA_CONFIG_PATH", conf, 1); // the sound library reads the C environment, which .NET does not write
        // Has to be recording before Open, since the line looked for below is logged while the
        // device opens.
        using var log = new Quorrel.Engine.LogRecorder();
        {
            var audio = DesktopAudio.Open();
            Assert.NotNull(audio);
            Assert.Equal(SoundClips.all.Length - 1, audio!.effectCount);
            var opened = Assert.Single(log.Lines.Select(l => l.message), l => l.StartsWith("[Audio] Sound opened: ", StringComparison.Ordinal));
            Assert.Matches(@"\d+ Hz on the device .* a device buffer of \d+ frames \([\d.]+ ms\)", opened);

            var scene = new Quorrel.Engine.Scene();
            // The service is set before the sound is built and the scene steps, so the tune has an
            // output from its first moment and there is something to fade out.
            scene.SetService<Quorrel.Engine.IAudioOutput>(audio);
            var sm = PlayScene.BuildSound(scene);
            scene.Step(1 / 60.0);
            sm.PlaySFXWin();
            sm.SetActiveSFX(false);
            // Noted just before Dispose: a higher count afterwards shows that the device went on
            // taking blocks during the fade, not that it was simply cut off.
            long before = audio.mixer.rendered;
            audio.Dispose();
            Assert.True(audio.mixer.silent, "the mix did not fade out before the device closed");
            Assert.True(audio.mixer.rendered > before, "the device took no block while quitting");
            scene.DestroyAll();
        }
    }

    /// <summary>
    /// Writes each call down as text, in order, so a test can compare the whole sequence and also
    /// notice calls that should not have come.
    /// </summary>
    private sealed class HeardOutput : Quorrel.Engine.IAudioOutput
    {
        public readonly List<string> calls = new();
        public void Play(Quorrel.Engine.AudioSource source, Quorrel.Engine.AudioClip clip, bool loop) => calls.Add($"play {clip.name} {(loop ? "looping" : "once")}");
        public void Stop(Quorrel.Engine.AudioSource source) => calls.Add("stop");
        public void PlayOneShot(Quorrel.Engine.AudioSource source, Quorrel.Engine.AudioClip clip) => calls.Add($"shot {clip.name}");
        public void SetMute(Quorrel.Engine.AudioSource source, bool mute) => calls.Add($"mute {mute}");
    }

    [Fact]
    public void Sound_that_is_ready_after_the_scene_started_plays_the_tune_already_asked_for_muted_as_the_player_left_it()
    {
        var scene = new Quorrel.Engine.Scene();
        var sm = PlayScene.BuildSound(scene);
        scene.Step(1 / 60.0); // the tune starts with the scene, into no sound at all
        // With no output set yet, the mute can only be kept on the scene's side, and
        // StartWhatPlays has to hand it over later.
        sm.SetActiveMusic(false);
        sm.PlaySFXThrow(); // asked for while there was no sound: not heard later either
        var output = new HeardOutput();
        scene.SetService<Quorrel.Engine.IAudioOutput>(output);
        DesktopHost.StartWhatPlays(scene, output);
        // The whole list is compared, so a "shot" entry for the earlier throw would fail the test,
        // as would a mute sent before the play.
        Assert.Equal(new[] { $"play {SoundClips.Music.name} looping", "mute True" }, output.calls);
        scene.DestroyAll();
    }
}
