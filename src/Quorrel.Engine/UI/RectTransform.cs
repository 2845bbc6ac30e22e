using System.Numerics;

namespace Quorrel.Engine;

/// <summary>An axis-aligned rectangle: its lower-left corner and size (y up).</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// Places a UI element inside its parent's rectangle, in canvas units with y up. The anchors are fractions of the
/// parent's rectangle; the pivot (a fraction of this rectangle) sits at the anchor point plus
/// <see cref="anchoredPosition"/>; the size is the anchors' span plus <see cref="sizeDelta"/>.
/// The object's transform adds its local x and y as a further offset and its local scale and z rotation about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Anchors together at one point of the parent, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        pivot = pivotAt ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The parent's rectangle in the parent's own space, or the canvas for a top element.</summary>
    public UiRect parentRect
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var canvas = t.gameObject.GetComponent<Canvas>();
                if (canvas is not null) return canvas.rootRect;
                var rt = t.gameObject.GetComponent<RectTransform>();
                if (rt is not null) return rt.rect;
            }
            return new UiRect(0, 0, 0, 0);
        }
    }

    /// <summary>This rectangle in its own space (the pivot at the origin).</summary>
    public UiRect rect
    {
        get
        {
            var canvas = gameObject.GetComponent<Canvas>();
            if (canvas is not null) return canvas.rootRect;
            return UiLayout.LocalRect(this, parentRect, out _);
        }
    }

    public Vector2 size => rect.size;

    /// <summary>Local space to canvas units (row vectors: p_canvas = p_local * M).</summary>
    public Matrix3x2 canvasMatrix => UiLayout.CanvasMatrix(transform);

    public Canvas? canvas => UiLayout.RootCanvas(transform);

    /// <summary>Where this rectangle's pivot lies on screen, in pixels (origin bottom-left).</summary>
    public Vector2 screenPosition
    {
        get
        {
            var c = canvas;
            var p = PortableMath.TransformPoint(Vector2.Zero, canvasMatrix);
            return c is null ? p : p * c.scaleFactor;
        }
    }

    /// <summary>Moves the anchored position so that the pivot lands on a screen point in pixels.</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var c = canvas;
        Vector2 target = c is null ? screenPoint : screenPoint / c.scaleFactor;
        Vector2 now = PortableMath.TransformPoint(Vector2.Zero, canvasMatrix);
        // Express the canvas-space move in the parent's space, whose matrix may scale or turn.
        Matrix3x2 parentM = transform.parent is null ? Matrix3x2.Identity : UiLayout.CanvasMatrix(transform.parent);
        if (!Matrix3x2.Invert(parentM, out var inv)) return;
        Vector2 delta = PortableMath.TransformPoint(target, inv) - PortableMath.TransformPoint(now, inv);
        anchoredPosition += delta;
    }

    /// <summary>Whether a screen point in pixels falls inside this rectangle as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var c = canvas;
        Vector2 p = c is null ? screenPoint : screenPoint / c.scaleFactor;
        if (!Matrix3x2.Invert(canvasMatrix, out var inv)) return false;
        return rect.Contains(PortableMath.TransformPoint(p, inv));
    }
}
