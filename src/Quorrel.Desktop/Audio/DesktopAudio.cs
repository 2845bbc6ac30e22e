using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Raylib_cs;

namespace Quorrel.Desktop.Audio;

/// <summary>
/// Sound on the desktop through raylib: the game's clips synthesised at start-up, effects as one-shots on a few
/// voices each (so the same sound overlaps itself), the looping tune fed to a stream from the frame loop.
/// Without an audio device it is never created: the game runs silently and the log says so once.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;
    private const int StreamFrames = 4096;

    private readonly Dictionary<string, Sound[]> _voices = new();
    private readonly Dictionary<string, int> _nextVoice = new();
    // Voices each player started, so muting a player ends exactly its sounds.
    private readonly Dictionary<AudioSource, List<Sound>> _playing = new();

    private short[]? _loop;
    private int _loopAt;
    private AudioStream _stream;
    private bool _streamLoaded;
    private AudioSource? _loopSource;
    private readonly short[] _chunk = new short[StreamFrames];

    private DesktopAudio() { }

    /// <summary>Opens the device and makes the sounds; null (and one log line) when there is no device.</summary>
    public static DesktopAudio? Open()
    {
        if (!MayHaveDevice())
        {
            Log.Info("[Audio] No audio device: the game runs silently.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("[Audio] No audio device: the game runs silently.");
            return null;
        }
        var audio = new DesktopAudio();
        foreach (var clip in SoundClips.all) audio.Make(clip);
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

    private void Make(AudioClip clip)
    {
        if (clip == SoundClips.Music)
        {
            _loop = SoundSynth.Render(clip.name, clip.length);
            return;
        }
        var pcm = SoundSynth.Render(clip.name, clip.length);
        if (pcm is null) return;
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound)) return;
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < VoicesPerClip; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        _voices[clip.name] = voices;
        _nextVoice[clip.name] = 0;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        if (loop && clip == SoundClips.Music && _loop is not null)
        {
            if (!_streamLoaded)
            {
                _stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
                _streamLoaded = true;
            }
            _loopSource = source;
            _loopAt = 0;
            Raylib.SetAudioStreamVolume(_stream, source.mute ? 0f : source.volume);
            Raylib.PlayAudioStream(_stream);
            return;
        }
        PlayOneShot(source, clip);
    }

    public void Stop(AudioSource source)
    {
        if (source == _loopSource && _streamLoaded) Raylib.StopAudioStream(_stream);
        if (source == _loopSource) _loopSource = null;
        StopVoices(source);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (source.mute || !_voices.TryGetValue(clip.name, out var voices)) return;
        int i = _nextVoice[clip.name];
        _nextVoice[clip.name] = (i + 1) % voices.Length;
        var voice = voices[i];
        Raylib.SetSoundVolume(voice, source.volume);
        Raylib.PlaySound(voice);
        if (!_playing.TryGetValue(source, out var list)) _playing[source] = list = new List<Sound>(8);
        // Forget voices that have finished, so the list stays as short as what is sounding.
        for (int k = list.Count - 1; k >= 0; k--) if (!Raylib.IsSoundPlaying(list[k])) list.RemoveAt(k);
        list.Add(voice);
    }

    public void SetMute(AudioSource source, bool mute)
    {
        if (source == _loopSource && _streamLoaded) Raylib.SetAudioStreamVolume(_stream, mute ? 0f : source.volume);
        if (mute) StopVoices(source);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (source == _loopSource && _streamLoaded && !source.mute) Raylib.SetAudioStreamVolume(_stream, volume);
    }

    private void StopVoices(AudioSource source)
    {
        if (!_playing.TryGetValue(source, out var list)) return;
        foreach (var v in list) Raylib.StopSound(v);
        list.Clear();
    }

    /// <summary>The effects made and ready to play (the tune is streamed, not counted).</summary>
    internal int effectCount => _voices.Count;

    /// <summary>Voices the player started that are not yet known to have ended (muting lets go of all of them).</summary>
    internal int voicesHeld(AudioSource source) => _playing.TryGetValue(source, out var list) ? list.Count : 0;

    /// <summary>Keeps the tune's stream fed; called once per frame. A muted tune plays on unheard, in time.</summary>
    public void Update()
    {
        if (!_streamLoaded || _loopSource is null || _loop is not { Length: > 0 } loop) return;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            for (int i = 0; i < _chunk.Length; i++)
            {
                _chunk[i] = loop[_loopAt];
                if (++_loopAt >= loop.Length) _loopAt = 0;
            }
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, _chunk.Length);
        }
    }

    public void Dispose()
    {
        foreach (var voices in _voices.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _voices.Clear();
        if (_streamLoaded) Raylib.UnloadAudioStream(_stream);
        _streamLoaded = false;
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
