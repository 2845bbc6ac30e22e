using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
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

    /// <summary>Builds the toast, off screen, under a canvas.</summary>
    public static AchievementToast Create(Transform canvas)
    {
        var holder = Ui.CreateRect(canvas, "AchievementToast", new Vector2(0.5f), Vector2.Zero, UiKit.ReferenceResolution);
        holder.Stretch();
        var toast = holder.gameObject.AddComponent<AchievementToast>();
        var card = PopupStyle.Card(holder.transform, "Card", new Vector2(0.5f, 1f), new Vector2(0, HiddenY), new Vector2(1010, 190));
        card.raycastTarget = false;
        // Wide enough to lie over the whole top bar while it shows, rather than over half of it.
        var badge = Ui.CreateImage(card.transform, "Badge", new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(120, 120), Palette.Amber, UiKit.Circle);
        badge.raycastTarget = false;
        var star = Ui.CreateImage(badge.transform, "Star", new Vector2(0.5f), Vector2.Zero, new Vector2(72, 72), Palette.StarLight, OutreachSprites.Star);
        star.raycastTarget = false;
        Ui.CreateLabel(card.transform, "Heading", "ACHIEVEMENT UNLOCKED", new Vector2(0f, 0.5f), new Vector2(520, 32), new Vector2(660, 46), 36,
            FontAsset.DefaultBold, Palette.Amber, TextAlignment.Left);
        toast.title = Ui.CreateLabel(card.transform, "Title", "", new Vector2(0f, 0.5f), new Vector2(520, -28), new Vector2(660, 66), 54,
            UiKit.Title, Color.White, TextAlignment.Left);
        toast.card = card.GetComponent<RectTransform>();
        toast.group = card.gameObject.AddComponent<CanvasGroup>();
        toast.group.blocksRaycasts = false;
        return toast;
    }
}
