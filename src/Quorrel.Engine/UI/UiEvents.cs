using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// Routes the first touch to the UI, once per frame: the topmost touchable graphic under the finger decides
/// which button, toggle or text box gets it (or none, when it is not interactable: it still stops the touch).
/// A touch that moves far enough over a scroll view becomes a drag and stops being a tap.
/// Also takes typed characters and keys from the host for the focused text box.
/// </summary>
public sealed class UiEvents
{
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = new();
    private readonly List<char> _typed = new();
    private readonly List<UiKey> _keys = new();
    private long _processedFrame = -1;
    private Selectable? _pressed;
    private IDragHandler? _dragHandler;
    private bool _dragging;
    private Vector2 _pressScreen;
    private Vector2 _lastScreen;
    private double _lastTime;
    private Vector2 _velocity;
    private InputField? _focused;

    private UiEvents(Scene scene) => _scene = scene;

    public static UiEvents For(Scene scene)
    {
        var e = scene.GetService<UiEvents>();
        if (e is null)
        {
            e = new UiEvents(scene);
            scene.SetService(e);
        }
        return e;
    }

    /// <summary>Screen pixels a finger must move before a press over a scroll view turns into a drag.</summary>
    public float dragThreshold = 12f;

    /// <summary>The touch of this frame is over a touchable UI element.</summary>
    public bool pointerOverUi { get; private set; }
    public InputField? focusedInput => _focused;
    public IReadOnlyList<Canvas> canvases => _canvases;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Host side: characters typed since the last frame.</summary>
    public void QueueCharacter(char c)
    {
        if (!_scene.inputShut) FeedCharacter(c);
    }

    public void QueueKey(UiKey key)
    {
        if (!_scene.inputShut) FeedKey(key);
    }

    internal void FeedCharacter(char c)
    {
        _typed.Add(c);
        _scene.runTap?.Character(_scene.time.frameCount, c);
    }

    internal void FeedKey(UiKey key)
    {
        _keys.Add(key);
        _scene.runTap?.Key(_scene.time.frameCount, key);
    }

    internal void Focus(InputField f)
    {
        if (_focused == f) return;
        var old = _focused;
        _focused = f;
        old?.DeactivateInputField();
    }

    internal void Unfocus(InputField f)
    {
        if (_focused == f) _focused = null;
    }

    /// <summary>The canvases from top to bottom, highest sorting order first (later-created first among equals).</summary>
    public void SortedCanvases(List<Canvas> into, bool topFirst)
    {
        into.Clear();
        for (int i = 0; i < _canvases.Count; i++) if (Component.IsAlive(_canvases[i])) into.Add(_canvases[i]);
        // Insertion sort: stable, allocation-free, and there are only a few canvases.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].sortingOrder > c.sortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
        if (topFirst) into.Reverse();
    }

    private readonly List<Canvas> _sorted = new();

    /// <summary>The topmost touchable graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortedCanvases(_sorted, topFirst: true);
        for (int ci = 0; ci < _sorted.Count; ci++)
        {
            var canvas = _sorted[ci];
            var v = new RaycastVisitor(canvas.ScreenToCanvas(screenPoint));
            UiLayout.Walk(canvas, ref v);
            if (v.hit is not null) return v.hit;
        }
        return null;
    }

    private struct RaycastVisitor(Vector2 point) : IUiVisitor
    {
        public Graphic? hit;

        public void Visit(in UiNode node)
        {
            if (!node.raycastable) return;
            var comps = node.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.enabled && !g.destroyed && g.raycastTarget && node.ContainsCanvasPoint(point))
                {
                    hit = g; // later in draw order lies on top
                    return;
                }
            }
        }
    }

    private static T? InParents<T>(Graphic? g) where T : class
    {
        for (var t = g?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T x && !comps[i].destroyed && comps[i].isActiveAndEnabled) return x;
        }
        return null;
    }

    internal void Process()
    {
        long frame = _scene.time.frameCount;
        if (_processedFrame == frame) return;
        _processedFrame = frame;
        DeliverKeys();

        var input = _scene.input;
        if (input.touchCount == 0)
        {
            pointerOverUi = false;
            ReleaseAll(clickAt: null);
            return;
        }
        var touch = input.GetTouch(0);
        Vector2 p = touch.position;
        var hit = Raycast(p);
        pointerOverUi = hit is not null;
        var over = InParents<Selectable>(hit);
        double now = _scene.time.realtimeExact;

        switch (touch.phase)
        {
            case TouchPhase.Began:
                Press(p, now, hit, over);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Move(p, now, over);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                Release(p, now, clickAt: touch.phase == TouchPhase.Ended ? over : null);
                break;
        }
    }

    private void Press(Vector2 p, double now, Graphic? hit, Selectable? over)
    {
        ReleaseAll(clickAt: null);
        if (_focused is not null && over != _focused) _focused.DeactivateInputField();
        _pressScreen = _lastScreen = p;
        _lastTime = now;
        _velocity = Vector2.Zero;
        _dragHandler = InParents<IDragHandler>(hit);
        if (over is not null)
        {
            _pressed = over;
            over.PointerEnter();
            over.PointerDown();
        }
    }

    private void Move(Vector2 p, double now, Selectable? over)
    {
        TrackVelocity(p, now);
        if (_dragHandler is not null && !_dragging && Vector2.Distance(p, _pressScreen) > dragThreshold)
        {
            _dragging = true;
            if (_pressed is not null)
            {
                // A drag is never a tap: the pressed control lets go without a click.
                _pressed.PointerUp();
                _pressed.PointerExit();
                _pressed = null;
            }
            _dragHandler.OnBeginDrag(ToCanvas(_dragHandler, _pressScreen));
            _dragHandler.OnDrag(ToCanvas(_dragHandler, p) - ToCanvas(_dragHandler, _pressScreen));
        }
        else if (_dragging)
        {
            _dragHandler!.OnDrag(ToCanvas(_dragHandler, p) - ToCanvas(_dragHandler, _lastScreen));
        }
        else if (_pressed is not null)
        {
            if (over == _pressed) _pressed.PointerEnter();
            else _pressed.PointerExit();
        }
        _lastScreen = p;
    }

    private void Release(Vector2 p, double now, Selectable? clickAt)
    {
        TrackVelocity(p, now);
        if (_dragging)
        {
            if (p != _lastScreen) _dragHandler!.OnDrag(ToCanvas(_dragHandler, p) - ToCanvas(_dragHandler, _lastScreen));
            var handler = _dragHandler!;
            handler.OnEndDrag(_velocity / ScaleOf(handler));
            _dragging = false;
            _dragHandler = null;
        }
        ReleaseAll(clickAt);
    }

    private void TrackVelocity(Vector2 p, double now)
    {
        double dt = now - _lastTime;
        if (dt > 1e-6) _velocity = (p - _lastScreen) / (float)dt;
        _lastTime = now;
    }

    private void ReleaseAll(Selectable? clickAt)
    {
        _dragging = false;
        _dragHandler = null;
        var pressed = _pressed;
        _pressed = null;
        if (pressed is null) return;
        pressed.PointerUp();
        pressed.PointerExit();
        if (clickAt == pressed && Component.IsAlive(pressed)) pressed.Click();
    }

    private void DeliverKeys()
    {
        if (_typed.Count == 0 && _keys.Count == 0) return;
        var f = _focused;
        if (f is not null && Component.IsAlive(f))
        {
            foreach (var c in _typed) f.Type(c);
            foreach (var k in _keys) f.Key(k);
        }
        _typed.Clear();
        _keys.Clear();
    }

    private static float ScaleOf(IDragHandler h) => h is Component c && UiLayout.RootCanvas(c.transform) is { } canvas ? canvas.scaleFactor : 1f;

    // Drag deltas reach the handler in its parent's units, as canvas units.
    private static Vector2 ToCanvas(IDragHandler h, Vector2 screen) => screen / ScaleOf(h);
}
