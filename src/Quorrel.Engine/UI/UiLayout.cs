using System.Numerics;

namespace Quorrel.Engine;

/// <summary>What the walk hands to its visitor for each active UI element.</summary>
public readonly struct UiNode
{
    public UiNode(GameObject gameObject, RectTransform? rectTransform, Matrix3x2 matrix, UiRect rect, float alpha,
        bool raycastable, bool interactable, UiRect clip, bool clipped, Canvas canvas)
    {
        this.gameObject = gameObject;
        this.rectTransform = rectTransform;
        this.matrix = matrix;
        this.rect = rect;
        this.alpha = alpha;
        this.raycastable = raycastable;
        this.interactable = interactable;
        this.clip = clip;
        this.clipped = clipped;
        this.canvas = canvas;
    }

    public GameObject gameObject { get; }
    public RectTransform? rectTransform { get; }
    /// <summary>Element space to canvas units.</summary>
    public Matrix3x2 matrix { get; }
    /// <summary>The element's rectangle in its own space.</summary>
    public UiRect rect { get; }
    /// <summary>Product of the group alphas above and at this element.</summary>
    public float alpha { get; }
    /// <summary>No group above blocks touches.</summary>
    public bool raycastable { get; }
    /// <summary>No group above turns interaction off.</summary>
    public bool interactable { get; }
    /// <summary>Canvas-space box that clips this element, when <see cref="clipped"/>.</summary>
    public UiRect clip { get; }
    public bool clipped { get; }
    public Canvas canvas { get; }

    public bool ContainsCanvasPoint(Vector2 p)
    {
        if (clipped && !clip.Contains(p)) return false;
        if (!Matrix3x2.Invert(matrix, out var inv)) return false;
        return rect.Contains(PortableMath.TransformPoint(p, inv));
    }
}

public interface IUiVisitor
{
    /// <summary>Called for each active element, parents before children, children in order (the draw order).</summary>
    void Visit(in UiNode node);
}

/// <summary>The layout arithmetic shared by drawing and touch tests, so both see the same rectangles.</summary>
public static class UiLayout
{
    /// <summary>The element's rectangle in its own space and where its pivot sits in the parent's space.</summary>
    public static UiRect LocalRect(RectTransform rt, UiRect parent, out Vector2 pivotInParent)
    {
        Vector2 pMin = parent.min, pSize = parent.size;
        Vector2 aMin = pMin + pSize * rt.anchorMin;
        Vector2 aMax = pMin + pSize * rt.anchorMax;
        Vector2 size = aMax - aMin + rt.sizeDelta;
        var lp = rt.transform.localPosition;
        pivotInParent = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition + new Vector2(lp.X, lp.Y);
        return new UiRect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Element space to parent space: scale and turn about the pivot, then move the pivot into place.</summary>
    public static Matrix3x2 LocalMatrix(Transform t, Vector2 pivotInParent)
    {
        var s = t.localScale;
        float angle = ZAngle(t.localRotation);
        return Matrix3x2.CreateScale(s.X, s.Y) * PortableMath.Rotation2D(angle) * Matrix3x2.CreateTranslation(pivotInParent);
    }

    // The turn about the screen's normal; UI elements ignore the other axes.
    private static float ZAngle(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        Vector3 x = Vector3.Transform(Vector3.UnitX, q);
        return PortableMath.Atan2(x.Y, x.X);
    }

    /// <summary>The canvas an element draws on: the nearest one at or above it.</summary>
    public static Canvas? RootCanvas(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Element space to canvas units for any object under a canvas.</summary>
    public static Matrix3x2 CanvasMatrix(Transform t) => CanvasMatrix(t, out _);

    public static Matrix3x2 CanvasMatrix(Transform t, out UiRect rect)
    {
        // A canvas is a screen of its own, wherever it hangs in the scene.
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (t.parent is null || canvas is not null)
        {
            rect = canvas?.rootRect ?? default;
            return Matrix3x2.Identity;
        }
        Matrix3x2 parentM = CanvasMatrix(t.parent, out UiRect parentRect);
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            rect = parentRect;
            return parentM;
        }
        rect = LocalRect(rt, parentRect, out Vector2 pivot);
        return LocalMatrix(t, pivot) * parentM;
    }

    /// <summary>Visits every active element of a canvas in draw order without allocating.</summary>
    public static void Walk<TVisitor>(Canvas canvas, ref TVisitor visitor) where TVisitor : struct, IUiVisitor
    {
        if (!canvas.isActiveAndEnabled) return;
        var go = canvas.gameObject;
        var group = go.GetComponent<CanvasGroup>();
        float alpha = group is null ? 1f : group.alpha;
        bool ray = group is null || group.blocksRaycasts;
        bool inter = group is null || group.interactable;
        var node = new UiNode(go, go.GetComponent<RectTransform>(), Matrix3x2.Identity, canvas.rootRect, alpha, ray, inter, default, false, canvas);
        visitor.Visit(node);
        var children = go.transform;
        for (int i = 0; i < children.childCount; i++) Visit(children.GetChild(i).gameObject, node, ref visitor);
    }

    private static void Visit<TVisitor>(GameObject go, in UiNode parent, ref TVisitor visitor) where TVisitor : struct, IUiVisitor
    {
        if (!go.activeSelf || go.destroyed) return;
        if (go.GetComponent<Canvas>() is not null) return; // drawn as a canvas of its own
        var rt = go.GetComponent<RectTransform>();
        Matrix3x2 m;
        UiRect rect;
        if (rt is null)
        {
            m = parent.matrix;
            rect = parent.rect;
        }
        else
        {
            rect = LocalRect(rt, parent.rect, out Vector2 pivot);
            m = LocalMatrix(go.transform, pivot) * parent.matrix;
        }
        float alpha = parent.alpha;
        bool ray = parent.raycastable, inter = parent.interactable;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled)
        {
            alpha *= group.alpha;
            ray &= group.blocksRaycasts;
            inter &= group.interactable;
        }
        UiRect clip = parent.clip;
        bool clipped = parent.clipped;
        var node = new UiNode(go, rt, m, rect, alpha, ray, inter, clip, clipped, parent.canvas);
        visitor.Visit(node);
        if (go.transform.childCount == 0) return;
        var mask = go.GetComponent<RectMask>();
        if (mask is not null && mask.enabled)
        {
            UiRect box = Bounds(m, rect);
            clip = clipped ? clip.Intersect(box) : box;
            clipped = true;
            node = new UiNode(go, rt, m, rect, alpha, ray, inter, clip, clipped, parent.canvas);
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i).gameObject, node, ref visitor);
    }

    /// <summary>The canvas-space box around a rectangle drawn with a matrix.</summary>
    public static UiRect Bounds(Matrix3x2 m, UiRect r)
    {
        Vector2 a = PortableMath.TransformPoint(new Vector2(r.x, r.y), m);
        Vector2 b = PortableMath.TransformPoint(new Vector2(r.xMax, r.y), m);
        Vector2 c = PortableMath.TransformPoint(new Vector2(r.xMax, r.yMax), m);
        Vector2 d = PortableMath.TransformPoint(new Vector2(r.x, r.yMax), m);
        Vector2 lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UiRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }
}

/// <summary>Clips the children of its element to the element's rectangle (scroll views).</summary>
public sealed class RectMask : Component { }
