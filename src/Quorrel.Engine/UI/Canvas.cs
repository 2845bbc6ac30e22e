using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// The root of a screen-space UI layer. Its rectangle is the screen in canvas units (origin bottom-left, y up);
/// a <see cref="CanvasScaler"/> on the same object sets how many screen pixels a canvas unit takes.
/// Canvases draw in <see cref="sortingOrder"/>, higher on top, and touches go to the topmost element.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = gameObject.GetComponent<CanvasScaler>();
            return scaler is null ? 1f : scaler.ScaleFor(scene.screen.width, scene.screen.height);
        }
    }

    public Vector2 size
    {
        get
        {
            float s = scaleFactor;
            return new Vector2(scene.screen.width / s, scene.screen.height / s);
        }
    }

    public UiRect rootRect
    {
        get
        {
            var s = size;
            return new UiRect(0, 0, s.X, s.Y);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / scaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * scaleFactor;

    protected override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
        UiEvents.For(scene).Register(this);
    }

    protected override void OnDestroy() => UiEvents.For(scene).Unregister(this);

    // The first canvas to update in a frame runs the touch handling for all of them.
    protected override void Update() => UiEvents.For(scene).Process();
}

/// <summary>
/// Scales a canvas from a reference resolution: the match weight blends between fitting the width (0)
/// and fitting the height (1), geometrically, as phones of other shapes expect.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution = new(1080f, 1920f);
    /// <summary>0 = scale by screen width, 1 = by screen height.</summary>
    public float matchWidthOrHeight;

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float lw = PortableMath.Log2(screenWidth / referenceResolution.X);
        float lh = PortableMath.Log2(screenHeight / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return PortableMath.Exp2(lw + (lh - lw) * m);
    }
}

/// <summary>Alpha and touch switches shared by a whole subtree; alphas multiply down the tree.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
}
