using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Style;

namespace Quorrel.Game.Screens;

/// <summary>
/// A brief card that slides down from the top when an achievement unlocks; unlocks that come together
/// (a high score unlocks up to three) are shown one after another. Touches pass through it.
/// </summary>
public sealed class AchievementToast : Component
{
    public const float SlideSeconds = 0.3f, HoldSeconds = 2.2f;
    public const float ShownY = -112f, HiddenY = 150f;

    public RectTransform? card;
    public CanvasGroup? group;
    public Label? title;

    private readonly Queue<AchievementState> _queue = new();
    private IAchievementBook? _book;
    private Routine? _running;

    /// <summary>The achievement whose card is on screen, if any.</summary>
    public AchievementState? showing { get; private set; }

    protected override void Awake()
    {
        _book = Services.Achievements(scene);
        _book.onUnlocked += Enqueue;
    }

    protected override void OnDestroy()
    {
        if (_book is not null) _book.onUnlocked -= Enqueue;
    }

    public void Enqueue(AchievementState achievement)
    {
        _queue.Enqueue(achievement);
        if (_running is null || !_running.isRunning) _running = StartCoroutine(ShowQueued());
    }

    private IEnumerator ShowQueued()
    {
        while (_queue.Count > 0)
        {
            var a = _queue.Dequeue();
            showing = a;
            if (title is not null) title.text = a.title;
            if (card is not null)
            {
                card.anchoredPosition = new Vector2(0, HiddenY);
                if (group is not null) group.alpha = 1f;
                Tween.AnchorPos(card, new Vector2(0, ShownY), SlideSeconds).SetEase(Ease.OutBack);
            }
            yield return new WaitForSeconds(SlideSeconds + HoldSeconds);
            if (card is not null) Tween.AnchorPos(card, new Vector2(0, HiddenY), SlideSeconds).SetEase(Ease.InQuad);
            yield return new WaitForSeconds(SlideSeconds);
            showing = null;
        }
        _running = null;
    }
}
