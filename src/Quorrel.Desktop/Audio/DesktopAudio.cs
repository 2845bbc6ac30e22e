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
    private static long _blocks, _largestBlock, _smallestBlock = long.MaxValue;

    private DesktopAudio() { }

    /// <summary>Opens the device and makes the sounds; null (and one log line) when there is no device.</summary>
    public static DesktopAudio? Open()
    {
        if (!MayHaveDevice())
        {
            Log.Info("[Audio] No audio device: the game runs silently.");
            return null;
        }
        var device = DeviceReport.Open();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("[Audio] No audio device: the game runs silently.");
            return null;
        }
        var audio = new DesktopAudio();
        audio.StartStream();
        Log.Info($"[Audio] Sound opened: {device.backend}, {device.deviceRate} Hz on the device (the game mixes at {SoundMixer.SampleRate} Hz), "
            + $"a device buffer of {device.bufferFrames} frames ({device.bufferMs:F1} ms).");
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
        _blocks++;
        if (frames > _largestBlock) _largestBlock = frames;
        if (frames < _smallestBlock) _smallestBlock = frames;
    }

    /// <summary>Blocks the device has asked the mixer for, and the largest one in frames (for the bench).</summary>
    internal static (long blocks, long largest) blockCounts => (_blocks, _largestBlock);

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

    /// <summary>
    /// What the device turned out to be. raylib tells it only in its information lines as the device opens, so
    /// for that moment they are caught (and nothing else is changed: its warnings are printed as before).
    /// </summary>
    private sealed class DeviceReport
    {
        public string backend = "unknown backend";
        public int deviceRate = SoundMixer.SampleRate;
        public int bufferFrames;
        public double bufferMs => deviceRate > 0 ? bufferFrames * 1000.0 / deviceRate : 0;

        private static DeviceReport? _catching;

        public static DeviceReport Open()
        {
            var report = new DeviceReport();
            _catching = report;
            Raylib.SetTraceLogCallback(&Caught);
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            try { Raylib.InitAudioDevice(); }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
                _catching = null;
            }
            return report;
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Caught(int level, sbyte* text, sbyte* args)
        {
            string line;
            try { line = Logging.GetLogMessage((nint)text, (nint)args); }
            catch { return; }
            if (level >= (int)TraceLogLevel.Warning)
            {
                Console.WriteLine((TraceLogLevel)level switch
                {
                    TraceLogLevel.Warning => "WARNING: ",
                    TraceLogLevel.Error => "ERROR: ",
                    _ => "FATAL: ",
                } + line);
                return;
            }
            if (_catching is not { } r) return;
            string t = line.Trim();
            if (t.StartsWith("> Backend:", StringComparison.Ordinal)) r.backend = t["> Backend:".Length..].Trim();
            else if (t.StartsWith("> Sample rate:", StringComparison.Ordinal) && LastNumber(t) is { } rate) r.deviceRate = rate;
            else if (t.StartsWith("> Periods size:", StringComparison.Ordinal) && LastNumber(t) is { } frames) r.bufferFrames = frames;
        }

        private static int? LastNumber(string t)
        {
            int end = t.Length;
            while (end > 0 && !char.IsDigit(t[end - 1])) end--;
            int start = end;
            while (start > 0 && char.IsDigit(t[start - 1])) start--;
            return start < end && int.TryParse(t.AsSpan(start, end - start), out int n) ? n : null;
        }
    }
}
