namespace Quorrel.Engine;

/// <summary>
/// Something a touch can press: it gets pointer enter and leave (a finger coming onto it and leaving it),
/// press and release. Not interactable, it still stops touches but does nothing and draws dimmed.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The graphic tinted by the press state; usually the element's own image.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.82f, 0.82f, 0.82f);
    public Color disabledColor = new(0.62f, 0.62f, 0.62f, 0.6f);

    public readonly ListenerList onPointerEnter = new();
    public readonly ListenerList onPointerExit = new();

    public bool isPointerInside { get; private set; }
    public bool isPressed { get; private set; }

    /// <summary>Interactable here and in every group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    /// <summary>The tint the host multiplies into the target graphic.</summary>
    public Color currentTint => !IsInteractable() ? disabledColor : isPressed && isPointerInside ? pressedColor : normalColor;

    protected override void Awake() => targetGraphic ??= gameObject.GetComponent<Graphic>();

    protected override void OnDisable()
    {
        if (isPointerInside) PointerExit();
        isPressed = false;
    }

    internal void PointerEnter()
    {
        if (isPointerInside) return;
        isPointerInside = true;
        onPointerEnter.Invoke();
    }

    internal void PointerExit()
    {
        if (!isPointerInside) return;
        isPointerInside = false;
        onPointerExit.Invoke();
    }

    internal void PointerDown() => isPressed = true;
    internal void PointerUp() => isPressed = false;

    /// <summary>A press and release on this element.</summary>
    internal void Click()
    {
        if (IsInteractable()) OnClick();
    }

    protected abstract void OnClick();
}

/// <summary>A button: a press released over it calls <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public readonly ListenerList onClick = new();

    protected override void OnClick() => onClick.Invoke();

    /// <summary>Clicks as if tapped (the gallery and tests).</summary>
    public void Press() => Click();
}

/// <summary>An on/off switch: a click flips it; <see cref="graphic"/> shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public Graphic? graphic;
    public readonly ListenerList<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic is not null) graphic.enabled = value;
    }

    protected override void OnClick() => isOn = !isOn;
}
