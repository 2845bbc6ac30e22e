using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Style;

namespace Quorrel.Game.Screens;

/// <summary>
/// Shows, at start, a reminder that fell due while the game was closed on a desktop that could not show it:
/// a card with the reminder's title and text that stays a few seconds once the loading screen has gone, or
/// until tapped.
/// </summary>
public sealed class ReminderNote : Component
{
    public const float FadeSeconds = 0.3f, HoldSeconds = 6f;
    private const float BodyWidth = 820, BodyHeight = 110;
    private static readonly float[] BodySizes = [38, 32, 28];

    /// <summary>
    /// The text as the card shows it: on one line of words, in the largest size whose wrapped lines fit the
    /// card (letters taken at their widest), and cut at a word with an ellipsis when even the smallest does not.
    /// A reminder is a sentence; a huge one must neither spill off the card nor stall the frame laying it out.
    /// </summary>
    public static (string text, float size) Fit(string text, float width, float height)
    {
        // Wrapping at spaces leaves lines short of full: count on most of each line.
        static int Capacity(float w, float h, float s) => (int)(w / (s * 0.55f) * 0.85f) * (int)(h / (s * 1.15f));
        float smallest = BodySizes[^1];
        int room = Capacity(width, height, smallest);
        // Only what could ever be shown is looked at, however long the text.
        int taken = Math.Min(text.Length, room + 1);
        var flat = new string(text.AsSpan(0, taken)).Replace('\n', ' ').Replace('\r', ' ').Replace('\t', ' ').Trim();
        bool more = taken < text.Length;
        if (!more)
            foreach (float s in BodySizes)
                if (flat.Length <= Capacity(width, height, s)) return (flat, s);
        int cut = flat.LastIndexOf(' ', Math.Min(flat.Length, room) - 1);
        if (cut < room / 2) cut = Math.Min(flat.Length, room - 1);
        return (flat[..cut].TrimEnd() + "\u2026", smallest);
    }

    public CanvasGroup? group;
    public Label? title, body;

    /// <summary>The text on show, if any.</summary>
    public string? shownText { get; private set; }

    private Routine? _routine;

    protected override void Start()
    {
        if (Services.Notifications(scene).TakeMissedReminder() is { Length: > 0 } text) Show(text);
        else gameObject.SetActive(false);
    }

    public void Show(string text)
    {
        var (fitted, size) = Fit(text, BodyWidth, BodyHeight);
        shownText = fitted;
        if (body is not null)
        {
            body.fontSize = size;
            body.text = fitted;
        }
        gameObject.SetActive(true);
        _routine?.Stop();
        _routine = StartCoroutine(Run());
    }

    public void OnClickDismiss()
    {
        if (shownText is null) return;
        _routine?.Stop();
        _routine = StartCoroutine(FadeOut());
    }

    private IEnumerator Run()
    {
        if (group is not null) group.alpha = 0f;
        // The loading screen lies over everything at start: the card waits until it has gone.
        var loading = scene.FindComponent<Core.LoadingController>();
        if (loading is not null) yield return new WaitUntil(() => !IsAlive(loading) || !loading.gameObject.activeInHierarchy);
        if (group is not null) Tween.Fade(group, 1f, FadeSeconds);
        yield return new WaitForSeconds(FadeSeconds + HoldSeconds);
        yield return FadeOut();
    }

    private IEnumerator FadeOut()
    {
        if (group is not null)
        {
            Tween.Kill(group);
            Tween.Fade(group, 0f, FadeSeconds);
            yield return new WaitForSeconds(FadeSeconds);
        }
        shownText = null;
        gameObject.SetActive(false);
    }
}
