using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;
using Quorrel.Game.Style;

namespace Quorrel.Game.Screens;

/// <summary>
/// The achievements screen: every achievement with its name, what it asks, whether it is unlocked and, for the
/// counting ones, how far the player has come. Read from the game-services client each time it opens; it
/// opens when the client is asked to show its achievements, and closes with its button or the back key.
/// </summary>
public sealed class AchievementsScreen : Component
{
    public const float FadeSeconds = 0.2f;
    public const float BarWidth = 230f, BarHeight = 28f;

    /// <summary>One row of the list, built by the scene.</summary>
    public sealed class Row
    {
        public AchievementNames name;
        public Image background = null!;
        public Image badge = null!;
        public Image badgeMark = null!;
        public Label title = null!;
        public Label description = null!;
        public Label status = null!;
        public Image barBack = null!;
        public Image bar = null!;
        public Label progress = null!;
    }

    public readonly List<Row> rows = new();
    public CanvasGroup? group;
    public Label? summary;
    public Sprite? unlockedMark, lockedMark;

    private IAchievementBook? _book;
    private bool _open;

    public bool isOpen => _open;

    protected override void Awake()
    {
        _book = Services.Achievements(scene);
        _book.onShowRequested += Show;
    }

    protected override void OnDestroy()
    {
        if (_book is not null) _book.onShowRequested -= Show;
        if (_open) OverlayBlock.Close(scene);
    }

    public void Show()
    {
        Refresh();
        if (_open) return;
        _open = true;
        OverlayBlock.Open(scene);
        gameObject.SetActive(true);
        if (group is not null)
        {
            Tween.Kill(group);
            group.alpha = 0f;
            Tween.Fade(group, 1f, FadeSeconds).SetEase(Ease.OutQuad);
        }
    }

    public void OnClickClose()
    {
        if (!_open) return;
        _open = false;
        OverlayBlock.Close(scene);
        if (group is null) { gameObject.SetActive(false); return; }
        Tween.Kill(group);
        Tween.Fade(group, 0f, FadeSeconds).SetEase(Ease.InQuad).OnComplete(() => { if (!_open) gameObject.SetActive(false); });
    }

    protected override void Update()
    {
        if (_open && input.backPressed) OnClickClose();
    }

    /// <summary>Writes the client's current state into the rows.</summary>
    public void Refresh()
    {
        var book = _book ?? Services.Achievements(scene);
        int unlocked = 0;
        foreach (var row in rows)
        {
            var a = book.Get(row.name);
            if (a.unlocked) unlocked++;
            row.title.text = a.title;
            row.description.text = a.description;
            row.background.color = a.unlocked ? Palette.PanelLight : Palette.Ink.WithAlpha(0.35f);
            row.badge.color = a.unlocked ? Palette.Amber : Palette.Muted.WithAlpha(0.35f);
            row.badgeMark.sprite = a.unlocked ? unlockedMark : lockedMark;
            row.badgeMark.color = a.unlocked ? Palette.StarLight : Palette.Muted;
            row.title.color = a.unlocked ? Color.White : Palette.TextSoft;
            bool showBar = a.incremental && !a.unlocked;
            row.barBack.gameObject.SetActive(showBar);
            row.progress.gameObject.SetActive(showBar);
            row.status.gameObject.SetActive(!showBar);
            if (showBar)
            {
                int steps = Math.Clamp(a.steps, 0, a.totalSteps);
                float width = BarWidth * steps / a.totalSteps;
                // A sliced bar cannot be thinner than its rounded ends; nothing at all until the first step.
                row.bar.gameObject.SetActive(steps > 0);
                row.bar.GetComponent<RectTransform>()!.sizeDelta = new Vector2(MathF.Max(BarHeight, width), BarHeight);
                row.progress.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{steps:N0} / {a.totalSteps:N0}");
            }
            else
            {
                row.status.text = a.unlocked ? "UNLOCKED" : "LOCKED";
                row.status.color = a.unlocked ? Palette.Green : Palette.Muted;
            }
        }
        if (summary is not null) summary.text = $"{unlocked} of {rows.Count} unlocked";
    }
}
