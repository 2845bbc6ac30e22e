using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Style;

namespace Quorrel.Game.Screens;

/// <summary>
/// The review flow drawn by the game: five stars and "Not now". Tapping a star lights the stars up to it,
/// thanks the player and closes; "Not now" (or the back key) closes at once. The answer goes to whoever
/// opened it: the number of stars, or 0.
/// </summary>
public sealed class ReviewDialog : Component, IReviewDialog
{
    public const float FadeSeconds = 0.2f, ThanksSeconds = 0.8f;
    public const string NotNow = "Not now";

    public readonly List<Image> stars = new();
    public CanvasGroup? group;
    public Label? prompt;

    private Action<int>? _answered;
    private bool _answering;

    public bool isOpen => _answered is not null;

    protected override void Awake() => scene.SetService<IReviewDialog>(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(scene.GetService<IReviewDialog>(), this)) scene.SetService<IReviewDialog>(NoDialog.Instance);
        if (isOpen) OverlayBlock.Close(scene);
    }

    public void Show(Action<int> answered)
    {
        // One flow at a time: a second request while open is answered as dismissed.
        if (isOpen) { answered(0); return; }
        _answered = answered;
        _answering = false;
        OverlayBlock.Open(scene);
        gameObject.SetActive(true);
        for (int i = 0; i < stars.Count; i++) stars[i].color = Palette.Muted.WithAlpha(0.55f);
        if (prompt is not null) prompt.text = "Tap a star to rate Quorrel.";
        if (group is not null)
        {
            Tween.Kill(group);
            group.alpha = 0f;
            Tween.Fade(group, 1f, FadeSeconds);
        }
    }

    public void OnClickStar(int count)
    {
        if (!isOpen || _answering) return;
        _answering = true;
        for (int i = 0; i < stars.Count; i++) stars[i].color = i < count ? Palette.Amber : Palette.Muted.WithAlpha(0.55f);
        if (prompt is not null) prompt.text = "Thank you!";
        this.After(ThanksSeconds, () => Close(count));
    }

    public void OnClickNotNow()
    {
        if (!isOpen || _answering) return;
        _answering = true;
        Close(0);
    }

    protected override void Update()
    {
        if (isOpen && input.backPressed) OnClickNotNow();
    }

    private void Close(int answer)
    {
        var answered = _answered;
        _answered = null;
        OverlayBlock.Close(scene);
        if (group is not null)
        {
            Tween.Kill(group);
            Tween.Fade(group, 0f, FadeSeconds).OnComplete(() => { if (!isOpen) gameObject.SetActive(false); });
        }
        else gameObject.SetActive(false);
        answered?.Invoke(answer);
    }

    private sealed class NoDialog : IReviewDialog
    {
        public static readonly NoDialog Instance = new();
        public void Show(Action<int> answered) => answered(0);
    }
}
