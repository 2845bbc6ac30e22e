namespace Quorrel.Engine;

/// <summary>
/// Keeps hold of a tween across frames. Once the tween has ended and gone back to the pool (to be reused by a
/// later start) the handle reads as ended and its Kill, Pause and Play do nothing, so it never acts on a stranger.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween._version;
    }

    /// <summary>The tween while this handle's life of it lasts; null for an empty handle or one that went back to the pool.</summary>
    public Tween? tween => _tween is not null && _tween._version == _version ? _tween : null;

    public bool isActive => tween?.isActive ?? false;
    public bool isPaused => tween?.isPaused ?? false;
    public void Kill() => tween?.Kill();
    public void Pause() => tween?.Pause();
    public void Play() => tween?.Play();

    public static implicit operator TweenHandle(Tween tween) => new(tween);
}
