using Quorrel.Game.Scenes;
using Quorrel.Game.Art;

using Quorrel.Engine;

namespace Quorrel.Desktop.Audio;

/// <summary>
/// The game's players on the mixer: each clip by its name, each player a source of its own. The window's sound
/// and the offline mix of a recorded run both play through one of these, so they make the same requests.
/// </summary>
public sealed class MixerOutput : IAudioOutput
{
    private readonly Dictionary<string, int> _clipIds = new();
    private readonly Dictionary<AudioSource, int> _sources = new();

    public MixerOutput(SoundMixer mixer) => this.mixer = mixer;

    public SoundMixer mixer { get; }

    /// <summary>A mixer holding every clip of the game, synthesised now.</summary>
    public static MixerOutput WithGameClips()
    {
        var output = new MixerOutput(new SoundMixer());
        foreach (var clip in SoundClips.all)
            if (SoundSynth.RenderFloat(clip.name, clip.length) is { } samples) output._clipIds[clip.name] = output.mixer.AddClip(clip.name, samples);
        return output;
    }

    /// <summary>The effects made and ready to play (the tune not counted).</summary>
    public int effectCount => _clipIds.Count - (_clipIds.ContainsKey(SoundClips.Music.name) ? 1 : 0);

    /// <summary>The mixer's number for a player (given the first time it plays).</summary>
    public int SourceId(AudioSource source)
    {
        if (_sources.TryGetValue(source, out int id)) return id;
        id = _sources.Count;
        _sources[source] = id;
        return id;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        if (!_clipIds.TryGetValue(clip.name, out int id)) return;
        int s = SourceId(source);
        if (loop) mixer.PlayLoop(s, id, source.volume);
        else mixer.PlayOneShot(s, id, source.volume);
        if (source.mute) mixer.SetMute(s, true);
    }

    public void Stop(AudioSource source) => mixer.Stop(SourceId(source));

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (source.mute || !_clipIds.TryGetValue(clip.name, out int id)) return;
        mixer.PlayOneShot(SourceId(source), id, source.volume);
    }

    public void SetMute(AudioSource source, bool mute) => mixer.SetMute(SourceId(source), mute);

    public void SetVolume(AudioSource source, float volume) => mixer.SetVolume(SourceId(source), volume);
}
