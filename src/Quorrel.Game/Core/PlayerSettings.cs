using Quorrel.Engine;

namespace Quorrel.Game.Core;

/// <summary>
/// The settings a desktop player expects, kept apart from the progress in a store of their own: how loud the
/// music and the effects are (each on top of the mute switch, which keeps its meaning) and reduced motion (no
/// view shake, no camera nudge, gentler punches). Every change is stored and flushed at once and announced.
/// </summary>
public sealed class PlayerSettings
{
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume", ReducedMotionKey = "ReducedMotion";
    /// <summary>Volumes are stored in whole percent.</summary>
    public const int FullVolume = 100;
    /// <summary>A punch under reduced motion is this share of its usual size.</summary>
    public const float GentlePunch = 0.4f;

    private readonly IPreferences _store;

    public PlayerSettings(IPreferences store) => _store = store;

    /// <summary>The scene's settings, or settings held in memory for a scene that was given none (tests, galleries).</summary>
    public static PlayerSettings For(Scene scene) => scene.GetOrAddService(static _ => new PlayerSettings(new MemoryPreferences()));

    public event Action? onChanged;

    public float musicVolume
    {
        get => Percent(MusicVolumeKey);
        set => SetPercent(MusicVolumeKey, value);
    }

    public float effectsVolume
    {
        get => Percent(EffectsVolumeKey);
        set => SetPercent(EffectsVolumeKey, value);
    }

    public bool reducedMotion
    {
        get => _store.GetInt(ReducedMotionKey) != 0;
        set
        {
            if (value == reducedMotion) return;
            _store.SetInt(ReducedMotionKey, value ? 1 : 0);
            Changed();
        }
    }

    /// <summary>How much of a punch or shake to play: all of it, or a gentler share under reduced motion.</summary>
    public float punchScale => reducedMotion ? GentlePunch : 1f;

    private float Percent(string key) => Math.Clamp(_store.GetInt(key, FullVolume), 0, FullVolume) / (float)FullVolume;

    private void SetPercent(string key, float share)
    {
        int p = (int)MathF.Round(Math.Clamp(float.IsNaN(share) ? 0f : share, 0f, 1f) * FullVolume);
        if (_store.HasKey(key) && _store.GetInt(key) == p) return;
        _store.SetInt(key, p);
        Changed();
    }

    private void Changed()
    {
        _store.Save();
        onChanged?.Invoke();
    }
}
