using System.Numerics;

namespace Quorrel.Engine;

/// <summary>Receives a touch that moved far enough to count as a drag instead of a tap.</summary>
public interface IDragHandler
{
    void OnBeginDrag(Vector2 canvasPoint);
    void OnDrag(Vector2 canvasDelta);
    void OnEndDrag(Vector2 canvasVelocity);
}

/// <summary>
/// Pages side by side, one view wide, that a horizontal swipe or the previous/next buttons move between,
/// always coming to rest on a whole page. Pages are appended at the back; the content is clipped to the view.
/// </summary>
public sealed class PagedScrollView : Component, IDragHandler
{
    private readonly List<RectTransform> _pages = new();
    private float _dragOffset;
    private bool _dragging;
    private float _dragStartX;
    private TweenHandle _snap;
    private float _laidOutWidth = -1f;

    public RectTransform content = null!;
    /// <summary>Builds a new page under the given parent (the scene's page template).</summary>
    public Func<Transform, GameObject>? pageTemplate;
    public Button? previousButton;
    public Button? nextButton;
    /// <summary>Seconds the snap to a page takes (real time, so a paused game still scrolls).</summary>
    public float snapDuration = 0.25f;
    /// <summary>Fraction of a page a drag must pass, or the speed (canvas units per second) a flick must reach, to turn the page.</summary>
    public float pageTurnFraction = 0.25f;
    public float flickSpeed = 900f;

    public readonly ListenerList<int> onPageChanged = new();

    public int currentPage { get; private set; }
    public int pageCount => _pages.Count;
    public IReadOnlyList<RectTransform> pages => _pages;
    public bool isDragging => _dragging;

    private float pageWidth => gameObject.GetComponent<RectTransform>()?.rect.width ?? 0f;

    protected override void Awake()
    {
        if (gameObject.GetComponent<RectMask>() is null) gameObject.AddComponent<RectMask>();
        if (content is null)
        {
            var go = scene.CreateObject("Content", transform);
            content = go.AddComponent<RectTransform>().Stretch();
        }
    }

    protected override void Start()
    {
        previousButton?.onClick.AddListener(PreviousPage);
        nextButton?.onClick.AddListener(NextPage);
        UpdateButtons();
    }

    /// <summary>Appends a page built from <see cref="pageTemplate"/> and returns its transform.</summary>
    public Transform AddPageAtBack()
    {
        if (pageTemplate is null) throw new InvalidOperationException($"paged scroll view '{name}' has no page template");
        var page = pageTemplate(content.transform);
        if (page.transform.parent != content.transform) page.transform.SetParent(content.transform, false);
        return AddPageAtBack(page);
    }

    /// <summary>Appends an existing object as the last page.</summary>
    public Transform AddPageAtBack(GameObject page)
    {
        if (page.transform.parent != content.transform) page.transform.SetParent(content.transform, false);
        var rt = page.GetComponent<RectTransform>() ?? page.AddComponent<RectTransform>();
        _pages.Add(rt);
        Layout();
        UpdateButtons();
        return page.transform;
    }

    public void NextPage() => GoToPage(currentPage + 1);
    public void PreviousPage() => GoToPage(currentPage - 1);

    /// <summary>Moves to a page (clamped to the pages there are), sliding unless told not to.</summary>
    public void GoToPage(int index, bool animate = true)
    {
        if (_pages.Count == 0) return;
        index = Math.Clamp(index, 0, _pages.Count - 1);
        bool changed = index != currentPage;
        currentPage = index;
        SnapTo(animate);
        UpdateButtons();
        if (changed) onPageChanged.Invoke(currentPage);
    }

    void IDragHandler.OnBeginDrag(Vector2 canvasPoint)
    {
        _snap.Kill();
        _snap = default;
        _dragging = true;
        _dragStartX = content.anchoredPosition.X;
        _dragOffset = 0f;
    }

    void IDragHandler.OnDrag(Vector2 canvasDelta)
    {
        if (!_dragging) return;
        _dragOffset += canvasDelta.X;
        float x = _dragStartX + _dragOffset;
        // Past the first and last page the content follows at a third of the finger's speed.
        float min = -(pageCount - 1) * pageWidth, max = 0f;
        if (x > max) x = max + (x - max) / 3f;
        if (x < min) x = min + (x - min) / 3f;
        content.anchoredPosition = new Vector2(x, content.anchoredPosition.Y);
    }

    void IDragHandler.OnEndDrag(Vector2 canvasVelocity)
    {
        if (!_dragging) return;
        _dragging = false;
        float w = pageWidth;
        int target = currentPage;
        if (w > 0)
        {
            float moved = -_dragOffset / w;
            if (moved > pageTurnFraction || canvasVelocity.X < -flickSpeed) target = currentPage + 1;
            else if (moved < -pageTurnFraction || canvasVelocity.X > flickSpeed) target = currentPage - 1;
        }
        GoToPage(target);
    }

    private void SnapTo(bool animate)
    {
        _snap.Kill();
        _snap = default;
        var to = new Vector2(-currentPage * pageWidth, content.anchoredPosition.Y);
        if (!animate || snapDuration <= 0f)
        {
            content.anchoredPosition = to;
            return;
        }
        _snap = Tween.AnchorPos(content, to, snapDuration).SetUpdate(true);
    }

    // A new screen size changes the page width: lay out again and stand on the current page.
    protected override void LateUpdate()
    {
        if (pageWidth == _laidOutWidth || _dragging) return;
        Layout();
        SnapTo(false);
    }

    // Pages stand side by side, each exactly one view wide.
    private void Layout()
    {
        _laidOutWidth = pageWidth;
        for (int i = 0; i < _pages.Count; i++)
        {
            var p = _pages[i];
            p.anchorMin = Vector2.Zero;
            p.anchorMax = new Vector2(0f, 1f);
            p.pivot = new Vector2(0f, 0.5f);
            p.sizeDelta = new Vector2(pageWidth, 0f);
            p.anchoredPosition = new Vector2(i * pageWidth, 0f);
        }
    }

    private void UpdateButtons()
    {
        if (previousButton is not null) previousButton.interactable = currentPage > 0;
        if (nextButton is not null) nextButton.interactable = currentPage < _pages.Count - 1;
    }
}
