using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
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
    private const float BarWidth = 230f, BarHeight = 28f;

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

    /// <summary>Builds the screen, hidden, under a canvas.</summary>
    public static AchievementsScreen Create(Transform canvas)
    {
        var dim = Ui.CreateImage(canvas, "AchievementsScreen", new Vector2(0.5f), Vector2.Zero, UiKit.ReferenceResolution, Palette.Dim.WithAlpha(0.82f));
        dim.GetComponent<RectTransform>()!.Stretch();
        var go = dim.gameObject;
        var screen = go.AddComponent<AchievementsScreen>();
        screen.group = go.AddComponent<CanvasGroup>();
        screen.unlockedMark = OutreachSprites.Star;
        screen.lockedMark = OutreachSprites.Lock;

        var top = new Vector2(0.5f, 1f);
        var frame = PopupStyle.Panel(dim.transform, new Vector2(960, 1660), "ACHIEVEMENTS");
        var p = frame.transform;
        screen.summary = Ui.CreateLabel(p, "Summary", "", top, new Vector2(0, -PopupStyle.HeaderDepth - 42), new Vector2(900, 50), 38, UiKit.Text, Palette.TextSoft);

        const float rowHeight = 122, rowStep = 134, firstRow = -PopupStyle.HeaderDepth - 150;
        for (int i = 0; i < AchievementListing.All.Count; i++)
        {
            var entry = AchievementListing.All[i];
            float y = firstRow - i * rowStep;
            var bg = Ui.CreateImage(p, $"Row{(int)entry.name}", top, new Vector2(0, y), new Vector2(880, rowHeight), Palette.PanelLight, PopupStyle.ButtonSprite);
            var r = bg.transform;
            var left = new Vector2(0f, 0.5f);
            var right = new Vector2(1f, 0.5f);
            var badge = Ui.CreateImage(r, "Badge", left, new Vector2(76, 0), new Vector2(96, 96), Palette.Amber, UiKit.Circle);
            var mark = Ui.CreateImage(badge.transform, "Mark", new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60), Color.White, OutreachSprites.Star);
            var title = Ui.CreateLabel(r, "Name", entry.title, left, new Vector2(400, 22), new Vector2(480, 56), 44, FontAsset.DefaultBold, Color.White, TextAlignment.Left);
            var desc = Ui.CreateLabel(r, "Description", entry.description, left, new Vector2(400, -28), new Vector2(480, 44), 32, UiKit.Text, Palette.Muted, TextAlignment.Left);
            var status = Ui.CreateLabel(r, "Status", "", right, new Vector2(-130, 0), new Vector2(220, 56), 36, FontAsset.DefaultBold, Palette.Green);
            var barBack = Ui.CreateImage(r, "BarBack", right, new Vector2(-140, 16), new Vector2(BarWidth, BarHeight), Palette.Ink, UiKit.RoundedSmall);
            var bar = Ui.CreateImage(barBack.transform, "Bar", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(BarWidth, BarHeight), Palette.Gold, UiKit.RoundedSmall);
            bar.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 0.5f);
            var progress = Ui.CreateLabel(r, "Progress", "", right, new Vector2(-140, -28), new Vector2(240, 44), 32, UiKit.Text, Color.White);
            screen.rows.Add(new Row
            {
                name = entry.name, background = bg, badge = badge, badgeMark = mark, title = title, description = desc,
                status = status, barBack = barBack, bar = bar, progress = progress,
            });
        }

        PopupStyle.CloseButton(p, screen.OnClickClose);
        go.SetActive(false);
        return screen;
    }
}
