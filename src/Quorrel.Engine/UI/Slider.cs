using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// A value from 0 to 1 set along a horizontal track: a tap puts it where the finger lifted, a drag slides it,
/// and the focus keys step it (<see cref="Step"/>). <see cref="fill"/> and <see cref="handle"/> follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

    /// <summary>A filled image whose fill amount shows the value.</summary>
    public Image? fill;
    /// <summary>The knob, a child of the slider, placed along the track at the value.</summary>
    public RectTransform? handle;
    /// <summary>How far one key press moves the value.</summary>
    public float step = 0.1f;
    public readonly ListenerList<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (v == _value) return;
            SetValueWithoutNotify(v);
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        _value = Math.Clamp(v, 0f, 1f);
        if (fill is not null) fill.fillAmount = _value;
        // Anchored at the value's share of the track, the knob needs no layout of its own.
        if (handle is not null) handle.anchorMin = handle.anchorMax = new Vector2(_value, 0.5f);
    }

    /// <summary>Steps the value by whole steps (negative: down), as the left and right keys do.</summary>
    public void Step(int steps)
    {
        if (IsInteractable()) value = MathF.Round((_value + steps * step) / step) * step;
    }

    // A tap sets the value where the finger came up.
    protected override void OnClick()
    {
        if (input.touchCount > 0) SetFromScreen(input.GetTouch(0).position);
    }

    private float _dragScreenX;

    public void OnBeginDrag(Vector2 canvasPoint)
    {
        float k = GetComponent<RectTransform>()?.canvas?.scaleFactor ?? 1f;
        _dragScreenX = canvasPoint.X * k;
        SetFromScreen(canvasPoint * k);
    }

    public void OnDrag(Vector2 canvasDelta)
    {
        float k = GetComponent<RectTransform>()?.canvas?.scaleFactor ?? 1f;
        _dragScreenX += canvasDelta.X * k;
        SetFromScreen(new Vector2(_dragScreenX, 0f));
    }

    public void OnEndDrag(Vector2 canvasVelocity) { }

    private void SetFromScreen(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var r = UiFocus.ScreenRect(this);
        if (r.width <= 0f) return;
        value = (screen.X - r.x) / r.width;
    }
}
