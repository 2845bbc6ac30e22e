namespace Quorrel.Desktop.Audio;

/// <summary>
/// Where one clip sounded in a mix (offline mixes only): its first sample, the sample after its last, and the
/// largest step its own sound made over its first <see cref="SoundMixer.EdgeSamples"/> samples or into silence at its end,
/// and its own loudest sample as it went into the mix.
/// </summary>
public readonly record struct ClipSpan(string clip, long start, long end, int source, float edgeStep, float peak);

/// <summary>
/// The game's own mixer: every clip it plays, summed into one mono stream at the game's rate. The game thread asks
/// for sounds; the sound device's thread (or an offline render) takes the requests at the start of each block it
/// mixes, so a sound asked for before a block starts with that block. Every start and end is ramped: effects fade
/// in over a fraction of a millisecond, mute, stop and quit fade out over 8 ms, the tune fades in; the sum passes
/// through a limiter that never lets it reach full scale. Nothing is allocated while mixing.
/// </summary>
public sealed class SoundMixer
{
    public const int SampleRate = SoundSynth.SampleRate;
    /// <summary>Mute, stop and quit: 8 ms.</summary>
    public const int FadeOutSamples = SampleRate * 8 / 1000;
    /// <summary>The tune comes in over a second when it starts.</summary>
    public const int MusicFadeInSamples = SampleRate;
    /// <summary>The mix is scaled down by this much before the limiter, so the usual sums never touch it.</summary>
    public const float Headroom = 0.72f;
    /// <summary>The limiter's ceiling; its soft knee keeps every sample below full scale.</summary>
    public const float Ceiling = 0.9f;

    /// <summary>How many samples at a clip's start count as its edge (a quarter of a millisecond).</summary>
    public const int EdgeSamples = SampleRate / 4000;

    private const int MaxVoices = 24;
    private const int MaxSources = 8;
    private const int QueueSize = 256;
    // The limiter lets go of a peak over about 80 ms.
    private static readonly float Release = 1f - MathF.Exp(-1f / (0.08f * SampleRate));
    // ... and takes hold of one over about a millisecond (the soft knee catches what passes meanwhile).
    private static readonly float Attack = 1f - MathF.Exp(-1f / (0.001f * SampleRate));

    private enum Kind : byte { OneShot, Loop, Stop, Mute, Unmute, FadeAll, Volume }

    private readonly record struct Command(Kind kind, int source, int clip, float volume);

    private struct Voice
    {
        public bool active;
        public bool loop;
        public int clip;
        public int source;
        public int position;
        public float volume;
        public float volumeTarget;
        public float env;
        public float envStep;
        public bool releasing;
        public long started;
        // The voice's own last output and largest step at its start, to tell whether it clicked.
        public float last;
        public float edgeStep;
        public float peak;
        public int age;
    }

    private readonly List<string> _clipNames = new();
    private readonly List<float[]> _clips = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _sourceGain = new float[MaxSources];
    private readonly float[] _sourceTarget = new float[MaxSources];
    private readonly Command[] _queue = new Command[QueueSize];
    private readonly Command[] _taken = new Command[QueueSize];
    private readonly object _lock = new();
    private int _queued;
    private float _master = 1f, _masterTarget = 1f;
    private float _limiterGain = 1f;
    private long _rendered;
    private volatile bool _silent;

    public SoundMixer()
    {
        for (int i = 0; i < MaxSources; i++) _sourceGain[i] = _sourceTarget[i] = 1f;
    }

    /// <summary>Records where each clip sounded (offline mixes); leave null for the live mix.</summary>
    public List<ClipSpan>? journal { get; set; }

    /// <summary>Samples mixed so far.</summary>
    public long rendered => _rendered;

    /// <summary>After <see cref="FadeOutAll"/>: the fade has reached silence.</summary>
    public bool silent => _silent;

    /// <summary>Adds a clip's samples (-1..1); its number is what the requests name. Before mixing starts.</summary>
    public int AddClip(string name, float[] samples)
    {
        _clipNames.Add(name);
        _clips.Add(samples);
        return _clips.Count - 1;
    }

    public int ClipId(string name) => _clipNames.IndexOf(name);
    public string ClipName(int id) => _clipNames[id];
    public int clipCount => _clips.Count;

    public void PlayOneShot(int source, int clip, float volume) => Post(new(Kind.OneShot, source, clip, volume));
    /// <summary>Starts the source's looping clip from its beginning, fading in; a loop it had fades out.</summary>
    public void PlayLoop(int source, int clip, float volume) => Post(new(Kind.Loop, source, clip, volume));
    /// <summary>Everything the source plays fades out and ends.</summary>
    public void Stop(int source) => Post(new(Kind.Stop, source, -1, 0f));
    /// <summary>Muting fades the source out in 8 ms and ends its one-shots; its loop plays on unheard, in time.</summary>
    public void SetMute(int source, bool mute) => Post(new(mute ? Kind.Mute : Kind.Unmute, source, -1, 0f));
    /// <summary>A new loudness for the source's loop, reached over 8 ms; its one-shots keep theirs, new ones take it.</summary>
    public void SetVolume(int source, float volume) => Post(new(Kind.Volume, source, -1, volume));
    /// <summary>Fades the whole mix to silence (quitting); <see cref="silent"/> tells when it got there.</summary>
    public void FadeOutAll() => Post(new(Kind.FadeAll, -1, -1, 0f));

    private void Post(Command c)
    {
        if ((uint)c.source >= MaxSources && c.kind != Kind.FadeAll) return;
        if (c.clip >= _clips.Count) return;
        lock (_lock)
        {
            // A full queue (the device has stopped taking blocks) drops the newest request rather than block the game.
            if (_queued < QueueSize) _queue[_queued++] = c;
        }
    }

    /// <summary>Mixes the next block: the requests made since the last block start at its first sample.</summary>
    public void Render(Span<float> output)
    {
        int n;
        lock (_lock)
        {
            n = _queued;
            Array.Copy(_queue, _taken, n);
            _queued = 0;
        }
        for (int i = 0; i < n; i++) Apply(_taken[i]);

        float masterStep = 1f / FadeOutSamples;
        for (int s = 0; s < output.Length; s++)
        {
            long now = _rendered + s;
            float sum = 0f;
            for (int v = 0; v < MaxVoices; v++)
            {
                ref var voice = ref _voices[v];
                if (!voice.active) continue;
                var pcm = _clips[voice.clip];
                float own = pcm[voice.position] * voice.volume * voice.env * _sourceGain[voice.source];
                sum += own;
                if (journal is not null)
                {
                    own *= Headroom * _master;
                    if (voice.age < EdgeSamples) { voice.edgeStep = MathF.Max(voice.edgeStep, MathF.Abs(own - voice.last)); voice.age++; }
                    voice.last = own;
                    voice.peak = MathF.Max(voice.peak, MathF.Abs(own));
                }
                voice.env += voice.envStep;
                if (voice.volume != voice.volumeTarget)
                    voice.volume = voice.volume < voice.volumeTarget ? MathF.Min(voice.volumeTarget, voice.volume + masterStep) : MathF.Max(voice.volumeTarget, voice.volume - masterStep);
                if (voice.env >= 1f && !voice.releasing) { voice.env = 1f; voice.envStep = 0f; }
                if (++voice.position >= pcm.Length)
                {
                    if (voice.loop) voice.position = 0;
                    else { End(ref voice, now + 1); continue; }
                }
                if (voice.releasing && voice.env <= 0f) End(ref voice, now + 1);
            }
            for (int k = 0; k < MaxSources; k++)
            {
                float g = _sourceGain[k], t = _sourceTarget[k];
                if (g != t) _sourceGain[k] = g < t ? MathF.Min(t, g + masterStep) : MathF.Max(t, g - masterStep);
            }
            if (_master != _masterTarget)
            {
                _master = MathF.Max(_masterTarget, _master - masterStep);
                if (_master <= 0f) _silent = true;
            }
            output[s] = Limit(sum * Headroom * _master);
        }
        _rendered += output.Length;
    }

    // A gain that eases down over about a millisecond when the mix passes the ceiling and back up over 80 ms, so
    // it never steps; then a soft knee for what passes meanwhile: the output follows the mix below the ceiling
    // and bends away from full scale above it.
    private float Limit(float x)
    {
        float a = MathF.Abs(x);
        float want = a > Ceiling ? Ceiling / a : 1f;
        _limiterGain += (want - _limiterGain) * (want < _limiterGain ? Attack : Release);
        return SoftKnee(x * _limiterGain);
    }

    /// <summary>Identity up to 0.8, then a curve that approaches 0.99 and never reaches it.</summary>
    public static float SoftKnee(float x)
    {
        const float knee = 0.8f, room = 0.19f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float y = knee + room * MathF.Tanh((a - knee) / room);
        return x < 0 ? -y : y;
    }

    private void Apply(in Command c)
    {
        switch (c.kind)
        {
            case Kind.OneShot:
                Start(c.source, c.clip, c.volume, loop: false, fadeIn: 0);
                break;
            case Kind.Loop:
                ReleaseVoices(c.source, loopsOnly: true);
                Start(c.source, c.clip, c.volume, loop: true, fadeIn: MusicFadeInSamples);
                break;
            case Kind.Stop:
                ReleaseVoices(c.source, loopsOnly: false);
                break;
            case Kind.Mute:
                _sourceTarget[c.source] = 0f;
                // The one-shots go for good: unmuting must not bring back what was cut off.
                ReleaseVoices(c.source, loopsOnly: false, keepLoops: true);
                break;
            case Kind.Unmute:
                _sourceTarget[c.source] = 1f;
                break;
            case Kind.Volume:
                for (int v = 0; v < MaxVoices; v++)
                    if (_voices[v].active && _voices[v].loop && _voices[v].source == c.source) _voices[v].volumeTarget = c.volume;
                break;
            case Kind.FadeAll:
                _masterTarget = 0f;
                if (_master <= 0f) _silent = true;
                break;
        }
    }

    private void Start(int source, int clip, float volume, bool loop, int fadeIn)
    {
        int slot = -1;
        long oldest = long.MaxValue;
        for (int v = 0; v < MaxVoices; v++)
        {
            if (!_voices[v].active) { slot = v; break; }
            if (!_voices[v].loop && _voices[v].started < oldest) { oldest = _voices[v].started; slot = v; }
        }
        if (slot < 0) return;
        ref var voice = ref _voices[slot];
        if (voice.active) End(ref voice, _rendered);
        voice = new Voice
        {
            active = true, loop = loop, clip = clip, source = source, volume = volume, volumeTarget = volume,
            env = fadeIn > 0 ? 0f : 1f, envStep = fadeIn > 0 ? 1f / fadeIn : 0f, started = _rendered,
        };
    }

    private void ReleaseVoices(int source, bool loopsOnly, bool keepLoops = false)
    {
        for (int v = 0; v < MaxVoices; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.active || voice.source != source || voice.releasing) continue;
            if (loopsOnly && !voice.loop) continue;
            if (keepLoops && voice.loop) continue;
            voice.releasing = true;
            voice.envStep = -1f / FadeOutSamples;
        }
    }

    private void End(ref Voice voice, long at)
    {
        journal?.Add(new ClipSpan(_clipNames[voice.clip], voice.started, at, voice.source, MathF.Max(voice.edgeStep, MathF.Abs(voice.last)), voice.peak));
        voice.active = false;
    }

    /// <summary>Voices sounding now, of a source (or of all with -1); for tests.</summary>
    public int Sounding(int source = -1)
    {
        int n = 0;
        foreach (var v in _voices) if (v.active && !v.releasing && (source < 0 || v.source == source)) n++;
        return n;
    }

    /// <summary>Ends the journal: the clips still sounding are written down as ending here.</summary>
    public void CloseJournal()
    {
        for (int v = 0; v < MaxVoices; v++)
            if (_voices[v].active) End(ref _voices[v], _rendered);
    }
}
