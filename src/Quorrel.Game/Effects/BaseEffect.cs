using System.Collections;
using Quorrel.Engine;

namespace Quorrel.Game.Effects;

/// <summary>
/// A view that plays a show animation every time it becomes active, and a hide animation followed,
/// after <see cref="FullTime"/>, by deactivation. The animations themselves belong to the kinds derived from it.
/// </summary>
public class BaseEffect : BaseView
{
    internal Ease _showEase = Ease.OutBack;
    /// <summary>A curve instead of <see cref="_showEase"/>, when the scene gives one.</summary>
    internal EaseCurve? _showEaseCurve;
    internal Ease _hideEase = Ease.InBack;
    internal EaseCurve? _hideEaseCurve;
    internal float _delay;
    internal bool _randomDelay;
    internal float _time = 0.5f;
    public readonly ListenerList completeShowEvent = new();
    public readonly ListenerList completeHideEvent = new();
    private bool _isInitalizeEffect;

    /// <summary>Shown or showing: set by a show, cleared by a hide and by deactivation.</summary>
    public bool IsShow { get; private set; }

    public float Delay { get => _delay; set => _delay = value; }
    public float Time { get => _time; set => _time = value; }
    public float FullTime => _delay + _time;

    /// <summary>The extra start delay a random-delay view draws for each show.</summary>
    public const float RandomDelayMin = 0.1f, RandomDelayMax = 0.5f;

    protected override void OnDisable()
    {
        base.OnDisable();
        IsShow = false;
    }

    protected override void OnActive() => ShowEffect();

    public void ShowEffect()
    {
        if (!_isInitalizeEffect)
        {
            _isInitalizeEffect = true;
            OnInitEffect();
        }
        IsShow = true;
        // Switching on calls ShowEffect again through OnActive (once the view has had its first frame).
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        var tween = OnShowEffect();
        float delay = _delay;
        if (_randomDelay) delay += scene.random.Range(RandomDelayMin, RandomDelayMax);
        if (tween is null) return;
        tween.SetDelay(delay);
        tween.SetEase(_showEase);
        if (_showEaseCurve is not null) tween.SetEase(_showEaseCurve);
    }

    /// <param name="callback">Called with true once the hide has run its full time (never for an instant hide).</param>
    /// <param name="instantly">Switch off at once, without animation, unless <paramref name="keepActive"/>.</param>
    /// <param name="keepActive">Stay active in the hidden pose.</param>
    public void HideEffect(Action<bool>? callback = null, bool instantly = false, bool keepActive = false)
    {
        IsShow = false;
        if (instantly && !keepActive)
        {
            gameObject.SetActive(false);
            return;
        }
        var tween = OnHideEffect();
        if (tween is not null)
        {
            tween.SetEase(_hideEase);
            if (_hideEaseCurve is not null) tween.SetEase(_hideEaseCurve);
        }
        // An inactive view runs no routines: there is nothing left to switch off, and the callback would never come.
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(T_HideObject(keepActive, callback));
    }

    private IEnumerator T_HideObject(bool keepActive, Action<bool>? callback)
    {
        yield return new WaitForSeconds(FullTime);
        if (!keepActive) gameObject.SetActive(false);
        callback?.Invoke(true);
    }

    protected virtual void OnInitEffect() { }

    /// <summary>Puts the view in its hidden pose and starts the show tween.</summary>
    protected virtual Tween? OnShowEffect() => null;

    /// <summary>Starts the hide tween from the current pose.</summary>
    protected virtual Tween? OnHideEffect() => null;
}
