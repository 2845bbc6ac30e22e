using Quorrel.Engine;
using Quorrel.Game.Common;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Core;

/// <summary>
/// Background music and the short effects, each effect a one-shot on the effects player so they overlap freely.
/// The stored "Mute" setting silences both players together from the first frame on; the player's music and
/// effects volumes scale each player's own loudness, at once when they change.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>, IThrowSound, IBugSound, IScreenSound
{
    public AudioSource? audioSourceMusic;
    public AudioSource? audioSourceSFX;
    public AudioClip? sfxWin;
    public AudioClip? sfxButtonClick;
    public AudioClip? musicBg;
    public AudioClip? sfxLose;
    public AudioClip? sfxThrow;
    public AudioClip? sfxObstacle;
    public AudioClip? sfxbug;
    /// <summary>A knife falling into the dead zone: short and quieter than a hit.</summary>
    public AudioClip? sfxMiss;
    /// <summary>Boards that sound other than <see cref="sfxObstacle"/> when hit, by template name.</summary>
    public readonly Dictionary<string, AudioClip> sfxObstacleByBoard = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        // The knife and the screens find their sounds through the scene, so they need no reference to the sound manager.
        if (scene.GetService<SoundManager>() != this) return;
        scene.SetService<IThrowSound>(this);
        scene.SetService<IBugSound>(this);
        scene.SetService<IScreenSound>(this);
    }

    private float _musicLoudness = 1f, _effectsLoudness = 1f;
    private PlayerSettings? _settings;
    private Action? _onSettings;

    protected override void Start()
    {
        // The scene's loudness of each player is the full-volume mix; the player's volumes scale it.
        _musicLoudness = audioSourceMusic?.volume ?? 1f;
        _effectsLoudness = audioSourceSFX?.volume ?? 1f;
        _settings = PlayerSettings.For(scene);
        _settings.onChanged += _onSettings = ApplyVolumes;
        ApplyVolumes();
        bool muted = scene.prefs.GetInt(Keys.Of(LocalData.Mute)) != 0;
        SetActiveMusic(!muted);
        SetActiveSFX(!muted);
    }

    protected override void OnDestroy()
    {
        if (_settings is not null) _settings.onChanged -= _onSettings;
        base.OnDestroy();
    }

    private void ApplyVolumes()
    {
        if (_settings is null) return;
        if (audioSourceMusic is { } music) music.volume = _musicLoudness * _settings.musicVolume;
        if (audioSourceSFX is { } sfx) sfx.volume = _effectsLoudness * _settings.effectsVolume;
    }

    public void SetActiveMusic(bool isActive)
    {
        if (audioSourceMusic is { } music) music.mute = !isActive;
    }

    public void SetActiveSFX(bool isActive)
    {
        if (audioSourceSFX is { } sfx) sfx.mute = !isActive;
    }

    public void PlaySFXButtonClick() => PlayOnce(sfxButtonClick);
    public void PlaySFXThrow() => PlayOnce(sfxThrow);
    public void PlaySFXObstacle() => PlayOnce(
        scene.GetService<GameManager>() is { obstacleTemplate: var board } && sfxObstacleByBoard.TryGetValue(board, out var own) ? own : sfxObstacle);
    public void PlaySFXMiss() => PlayOnce(sfxMiss);
    public void PlaySFXBug() => PlayOnce(sfxbug);
    public void PlaySFXWin() => PlayOnce(sfxWin);
    public void PlaySFXLose() => PlayOnce(sfxLose);

    private void PlayOnce(AudioClip? clip) => audioSourceSFX?.PlayOneShot(clip);
}
