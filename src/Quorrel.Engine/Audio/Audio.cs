namespace Quorrel.Engine;

/// <summary>A sound the scene names; the host makes its samples (the desktop synthesises them at start-up).</summary>
public sealed class AudioClip(string name, float length)
{
    public string name { get; } = name;
    /// <summary>Seconds; what the game knows of a clip without hearing it.</summary>
    public float length { get; } = length;
    public override string ToString() => name;
}

/// <summary>
/// Where a host plays sound. Each <see cref="AudioSource"/> is one player: a looping clip of its own and any
/// number of overlapping one-shots, all silenced at once by its mute flag. Without an output the game is silent.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts the source's own clip (looping when the source loops), from its beginning.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop);
    /// <summary>Stops the source's own clip.</summary>
    void Stop(AudioSource source);
    /// <summary>Plays a clip once on the source, over whatever it is playing already.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip);
    /// <summary>Muting silences the source at once: its one-shots end, its own clip plays on unheard.</summary>
    void SetMute(AudioSource source, bool mute);
    /// <summary>A new loudness for the source: its own clip takes it at once, its one-shots as they start.</summary>
    void SetVolume(AudioSource source, float volume) { }
}

/// <summary>An audio player on a scene object: a clip that can loop, one-shots on top, and a mute flag.</summary>
public sealed class AudioSource : Component
{
    private bool _mute;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    private float _volume = 1f;

    /// <summary>Loudness of everything this player plays, 0 to 1: its own clip changes at once, one-shots as they start.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            output?.SetVolume(this, v);
        }
    }

    public bool isPlaying { get; private set; }
    /// <summary>One-shots asked of this player, heard or not (a muted player plays nothing).</summary>
    public int oneShotCount { get; private set; }
    public AudioClip? lastOneShot { get; private set; }

    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            output?.SetMute(this, value);
        }
    }

    private IAudioOutput? output => scene.GetService<IAudioOutput>();

    protected override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (clip is null) return;
        isPlaying = true;
        output?.Play(this, clip, loop);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        output?.Stop(this);
    }

    public void PlayOneShot(AudioClip? oneShot)
    {
        if (oneShot is null) return;
        oneShotCount++;
        lastOneShot = oneShot;
        // A muted player drops the sound rather than queueing it: unmuting never replays what was missed.
        if (!_mute) output?.PlayOneShot(this, oneShot);
    }

    protected override void OnDestroy()
    {
        if (isPlaying) output?.Stop(this);
    }
}
