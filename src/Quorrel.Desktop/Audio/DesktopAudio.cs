using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Raylib_cs;

namespace Quorrel.Desktop.Audio;

/// <summary>
/// Sound on the desktop through raylib: the game's clips synthesised at start-up and mixed by the game's own
/// mixer, which raylib's sound thread calls for each block the device needs (one stream, no buffer of its own
/// in between, so a sound starts with the next device period). Without an audio device it is never created:
/// the game runs silently and the log says so once.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioOutput, IDisposable
{
    private readonly MixerOutput _output = MixerOutput.WithGameClips();
    private SoundMixer _mixer => _output.mixer;
    private AudioStream _stream;
    private bool _streamLoaded;

    // The mixer raylib's sound thread calls; one device, so one mixer at a time.
    private static SoundMixer? _live;

    private DesktopAudio() { }

    /// <summary>Opens the device and makes the sounds; null (and one log line) when there is no device.</summary>
    public static DesktopAudio? Open()
    {
        if (!MayHaveDevice())
        {
            Log.Info("[Audio] No audio device: the game runs silently.");
            return null;
        }
        // In the game the log is taken over before the window opens; a test that opens sound alone does it here.
        RaylibLog.Install();
        var device = RaylibLog.CatchDevice(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("[Audio] No audio device: the game runs silently.");
            return null;
        }
        var audio = new DesktopAudio();
        audio.StartStream();
        double ms = device.sampleRate > 0 ? device.bufferFrames * 1000.0 / device.sampleRate : 0;
        Log.Info($"[Audio] Sound opened: {device.backend}, {device.sampleRate} Hz on the device (the game mixes at {SoundMixer.SampleRate} Hz), "
            + $"a device buffer of {device.bufferFrames} frames ({ms:F1} ms).");
        return audio;
    }

    /// <summary>
    /// On Linux, whether any sound path exists at all: sound cards, a sound server's socket or an ALSA setup of the
    /// user's own. Without one, opening the device only prints a screenful of ALSA errors, so it is not tried.
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        foreach (var name in (ReadOnlySpan<string>)["ALSA_CONFIG_PATH", "PULSE_SERVER", "PIPEWIRE_REMOTE"])
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return true;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (File.Exists("/etc/asound.conf") || (home.Length > 0 && File.Exists(Path.Combine(home, ".asoundrc")))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime is { Length: > 0 } && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private void StartStream()
    {
        _stream = Raylib.LoadAudioStream(SoundMixer.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream)) return;
        _streamLoaded = true;
        _live = _mixer;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    // On raylib's sound thread, with raylib's lock held: the mixer writes the block straight into raylib's buffer.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (_live is { } mixer) mixer.Render(output);
        else output.Clear();
    }

    public void Play(AudioSource source, AudioClip clip, bool loop) => _output.Play(source, clip, loop);
    public void Stop(AudioSource source) => _output.Stop(source);
    public void PlayOneShot(AudioSource source, AudioClip clip) => _output.PlayOneShot(source, clip);
    public void SetMute(AudioSource source, bool mute) => _output.SetMute(source, mute);
    public void SetVolume(AudioSource source, float volume) => _output.SetVolume(source, volume);

    /// <summary>The effects made and ready to play (the tune not counted).</summary>
    internal int effectCount => _output.effectCount;

    internal SoundMixer mixer => _mixer;

    public void Dispose()
    {
        if (_streamLoaded)
        {
            // Quitting fades the mix out over 8 ms rather than cutting it mid-sound; a stalled device is not waited for.
            _mixer.FadeOutAll();
            var until = DateTime.UtcNow.AddMilliseconds(100);
            while (!_mixer.silent && DateTime.UtcNow < until) Thread.Sleep(1);
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamLoaded = false;
        }
        if (_live == _mixer) _live = null;
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
