using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// The keyboard's and gamepad's way onto the screen's controls: one focused control, moved by direction or in
/// reading order, pressed as a tap would press it. Only a control a tap could reach is focusable: interactable,
/// on screen, and topmost at its centre (so a popup's dimming layer shuts out everything under it). The focus is
/// shown from the first key that moves it until the next touch.
/// </summary>
public sealed class UiFocus
{
    private readonly Scene _scene;
    private readonly List<Selectable> _all = new();
    private readonly List<Selectable> _reachable = new();
    private Selectable? _focused;

    private UiFocus(Scene scene) => _scene = scene;

    public static UiFocus For(Scene scene) => scene.GetOrAddService(static s => new UiFocus(s));

    /// <summary>The focused control, while the focus is shown and the control still reachable.</summary>
    public Selectable? focused => _focused;

    /// <summary>Puts the focus on a control (shown from now on); false when a tap could not reach it.</summary>
    public bool FocusOn(Selectable? s)
    {
        if (s is null || !Reachable(s)) return false;
        _focused = s;
        return true;
    }

    public void Hide() => _focused = null;

    /// <summary>Once a frame: a touch puts the focus away, and a control that went (closed, covered) loses it.</summary>
    public void Refresh()
    {
        if (_focused is null) return;
        var input = _scene.input;
        if (input.touchCount > 0 && input.GetTouch(0).phase == TouchPhase.Began) _focused = null;
        else if (!Reachable(_focused)) _focused = null;
    }

    /// <summary>
    /// Moves the focus to the nearest reachable control in a screen direction (y up), favouring those in line;
    /// with nothing focused, to <paramref name="start"/> or else the first in reading order. False when it stayed.
    /// </summary>
    public bool Move(Vector2 direction, Selectable? start = null)
    {
        if (_focused is null) return FocusFirst(start);
        if (direction == Vector2.Zero) return false;
        direction = Vector2.Normalize(direction);
        Collect();
        Vector2 from = Center(_focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _reachable)
        {
            if (s == _focused) continue;
            Vector2 v = Center(s) - from;
            float along = Vector2.Dot(v, direction);
            if (along < 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            // Out of line counts double: the control straight ahead wins over a nearer one off to the side.
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best is null) return false;
        _focused = best;
        return true;
    }

    /// <summary>The next (or previous) reachable control in reading order, wrapping round; Tab and Shift+Tab.</summary>
    public bool Step(int delta, Selectable? start = null)
    {
        if (_focused is null) return FocusFirst(start);
        Collect();
        if (_reachable.Count == 0) return false;
        SortReadingOrder();
        int i = _reachable.IndexOf(_focused);
        int n = _reachable.Count;
        int next = i < 0 ? 0 : ((i + delta) % n + n) % n;
        bool moved = _reachable[next] != _focused;
        _focused = _reachable[next];
        return moved;
    }

    /// <summary>Presses the focused control as a tap would; false when nothing is focused.</summary>
    public bool Press()
    {
        if (_focused is not { } s || !Reachable(s)) return false;
        lastPressFrame = _scene.time.frameCount;
        s.Click();
        return true;
    }

    /// <summary>The frame of the last press through the focus: a key that pressed a control that frame did nothing else.</summary>
    public long lastPressFrame { get; private set; } = -1;

    /// <summary>The reachable controls now, in reading order (top row first, left to right).</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        Collect();
        SortReadingOrder();
        return _reachable;
    }

    /// <summary>The control's box on screen, in pixels (y up).</summary>
    public static UiRect ScreenRect(Selectable s)
    {
        if (s.GetComponent<RectTransform>() is not { } rt) return default;
        var r = rt.rect;
        var m = rt.canvasMatrix;
        float k = rt.canvas?.scaleFactor ?? 1f;
        Vector2 a = PortableMath.TransformPoint(new Vector2(r.x, r.y), m), b = PortableMath.TransformPoint(new Vector2(r.xMax, r.yMax), m);
        Vector2 c = PortableMath.TransformPoint(new Vector2(r.x, r.yMax), m), d = PortableMath.TransformPoint(new Vector2(r.xMax, r.y), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) * k, max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) * k;
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Vector2 Center(Selectable s) => ScreenRect(s).center;

    private bool FocusFirst(Selectable? start)
    {
        if (start is not null && FocusOn(start)) return true;
        var all = Reachable();
        if (all.Count == 0) return false;
        _focused = all[0];
        return true;
    }

    private bool Reachable(Selectable s)
    {
        if (!Component.IsAlive(s) || !s.IsInteractable() || s.GetComponent<RectTransform>() is null) return false;
        Vector2 c = Center(s);
        if (c.X < 0f || c.Y < 0f || c.X > _scene.screen.width || c.Y > _scene.screen.height) return false;
        // Topmost at its centre: what a tap there would press.
        for (var t = UiEvents.For(_scene).Raycast(c)?.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Selectable>() is { } owner && !owner.destroyed && owner.isActiveAndEnabled) return owner == s;
        return false;
    }

    private void Collect()
    {
        _all.Clear();
        _scene.FindComponents(_all);
        _reachable.Clear();
        foreach (var s in _all)
            if (Reachable(s)) _reachable.Add(s);
    }

    private void SortReadingOrder()
    {
        // Rows a quarter of the smaller control apart or less count as one row.
        _reachable.Sort((p, q) =>
        {
            UiRect a = ScreenRect(p), b = ScreenRect(q);
            float rowGap = MathF.Min(a.height, b.height) * 0.25f;
            if (MathF.Abs(a.center.Y - b.center.Y) > rowGap) return b.center.Y.CompareTo(a.center.Y);
            return a.center.X.CompareTo(b.center.X);
        });
    }
}
