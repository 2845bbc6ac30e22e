using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Effects;

/// <summary>Fades one graphic's alpha in from 0 to <see cref="_toAlpha"/> and out to 0 (game time).</summary>
public sealed class FadeShowEffect : BaseEffect
{
    internal Graphic _image = null!;
    internal float _toAlpha;

    /// <summary>The scene's default set-up: the graphic on this object, at its present alpha.</summary>
    public void ConfigureFromOwnObject()
    {
        _image = gameObject.GetComponent<Graphic>() ?? throw new InvalidOperationException($"'{name}' has no graphic to fade");
        _toAlpha = _image.alpha;
    }

    protected override Tween? OnShowEffect()
    {
        _image.alpha = 0f;
        // A show during a hide takes over the graphic.
        Tween.Kill(_image);
        return Tween.Fade(_image, _toAlpha, _time).OnComplete(completeShowEvent.Invoke);
    }

    protected override Tween? OnHideEffect() => Tween.Fade(_image, 0f, _time).OnComplete(completeHideEvent.Invoke);
}

/// <summary>Fades a whole group in to <see cref="_beginAlpha"/> and out to 0 (game time, no done events).</summary>
public sealed class FadeShowCanvasGroupEffect : BaseEffect
{
    internal CanvasGroup _canvasGroup = null!;
    internal float _beginAlpha;

    public void ConfigureFromOwnObject()
    {
        _canvasGroup = gameObject.GetComponent<CanvasGroup>() ?? throw new InvalidOperationException($"'{name}' has no canvas group to fade");
        _beginAlpha = _canvasGroup.alpha;
    }

    protected override Tween? OnShowEffect()
    {
        _canvasGroup.alpha = 0f;
        return Tween.Fade(_canvasGroup, _beginAlpha, _time).SetDelay(_delay);
    }

    protected override Tween? OnHideEffect() => Tween.Fade(_canvasGroup, 0f, _time);
}

/// <summary>Slides the view's anchored position between a hidden and a shown place (real time).</summary>
public sealed class MoveShowEffect : BaseEffect
{
    public enum DirectionMove { Left = 0, Right = 1, Up = 2, Down = 3 }

    // Configuration only: the slide reads the two positions alone.
    internal DirectionMove _moveType;
    internal float offset = 640f;
    internal Vector2 _hidePosition;
    internal Vector2 _showPosition;

    private RectTransform rectTransform => gameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{name}' has no screen rectangle to move");

    protected override Tween? OnShowEffect()
    {
        var rt = rectTransform;
        rt.anchoredPosition = _hidePosition;
        return Tween.AnchorPos(rt, _showPosition, _time, snapping: false).SetUpdate(true).OnComplete(completeShowEvent.Invoke);
    }

    protected override Tween? OnHideEffect() =>
        Tween.AnchorPos(rectTransform, _hidePosition, _time, snapping: false).SetUpdate(true).OnComplete(completeHideEvent.Invoke);
}

/// <summary>Grows the view from nothing to <see cref="_toValue"/> and shrinks it back to nothing (real time).</summary>
public sealed class ScaleShowEffect : BaseEffect
{
    internal Vector3 _toValue;

    protected override Tween? OnShowEffect()
    {
        transform.localScale = new Vector3(0f, 0f, 1f);
        return Tween.Scale(transform, _toValue, _time).SetUpdate(true).OnComplete(completeShowEvent.Invoke);
    }

    protected override Tween? OnHideEffect() =>
        Tween.Scale(transform, Vector3.Zero, _time).SetUpdate(true).OnComplete(completeHideEvent.Invoke);
}

/// <summary>Swings the view about z from <see cref="_offset"/> degrees below its rest angle up to rest (game time).</summary>
public sealed class RotateEffect : BaseEffect
{
    internal float _offset = 50f;
    internal Vector3 _rotateTo;

    // The rest pose is whatever the view had when it was first shown.
    protected override void OnInitEffect() => _rotateTo = transform.localEulerAngles;

    private Vector3 tilted => _rotateTo - new Vector3(0f, 0f, _offset);

    protected override Tween? OnShowEffect()
    {
        transform.localEulerAngles = tilted;
        return Tween.Rotate(transform, _rotateTo, _time);
    }

    protected override Tween? OnHideEffect() => Tween.Rotate(transform, tilted, _time);
}

/// <summary>The tutorial card's slide: like <see cref="MoveShowEffect"/> but on game time and without done events.</summary>
public sealed class ShowMyCardEffectTutorial : BaseEffect
{
    public enum DirectionMove { Left = 0, Right = 1, Up = 2, Down = 3 }

    internal DirectionMove _moveType;
    internal float offset = 640f;
    internal Vector2 _hidePosition;
    internal Vector2 _showPosition;

    private RectTransform rectTransform => gameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{name}' has no screen rectangle to move");

    protected override Tween? OnShowEffect()
    {
        var rt = rectTransform;
        rt.anchoredPosition = _hidePosition;
        return Tween.AnchorPos(rt, _showPosition, _time);
    }

    protected override Tween? OnHideEffect() => Tween.AnchorPos(rectTransform, _hidePosition, _time);
}
