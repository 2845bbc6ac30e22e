using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Style;

namespace Quorrel.Game.Screens;

/// <summary>
/// A card at the top of the screen that says how the last reload of the designer's tables went: green when
/// they imported (they take effect at the next level), amber when they did with a row that works but not as it
/// reads (what the game makes of it), red with the file, line and column when they did not.
/// It stays a few real seconds (an error longer), fades, and never takes touches. Idle without live tables.
/// </summary>
public sealed class ReloadToast : Component
{
    public const float ShowSeconds = 3f, ErrorSeconds = 7f, FadeSeconds = 0.4f;
    public const string GoodTitle = "TABLES RELOADED", BadTitle = "TABLES NOT RELOADED", WarnTitle = "TABLES RELOADED, BUT";

    private CanvasGroup? _group;
    private GameObject? _panel;
    private Image? _stripe;
    private Label? _title, _text;
    private LiveTables? _live;
    private Action<TablesNotice>? _onNotice;
    private double _until = -1, _shownAt;

    public bool shown => _panel?.activeSelf == true;
    public string title => _title?.text ?? "";
    public string text => _text?.text ?? "";

    public static ReloadToast Create(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "ReloadToastCanvas", UiKit.ReferenceResolution, sortingOrder: 1001);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        var panel = PopupStyle.Card(canvas.transform, "ReloadToast", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(1000, 190), 0.95f);
        panel.raycastTarget = false;
        var stripe = Ui.CreateImage(panel.transform, "Stripe", new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(16, 150), Palette.Green, UiKit.RoundedSmall);
        stripe.raycastTarget = false;
        var title = Ui.CreateLabel(panel.transform, "Title", "", new Vector2(0.5f, 1f), new Vector2(20, -42), new Vector2(900, 56), 40, UiKit.Title, Palette.Green, TextAlignment.Left);
        var text = Ui.CreateLabel(panel.transform, "Text", "", new Vector2(0.5f, 0f), new Vector2(20, 62), new Vector2(900, 100), 30, UiKit.Text, Color.White, TextAlignment.TopLeft);
        text.wrap = true;
        var toast = canvas.gameObject.AddComponent<ReloadToast>();
        toast._group = group;
        toast._panel = panel.gameObject;
        toast._stripe = stripe;
        toast._title = title;
        toast._text = text;
        panel.gameObject.SetActive(false);
        return toast;
    }

    protected override void Update()
    {
        // The live tables are put in by the host after the scene is built.
        if (_live is null && scene.GetService<LiveTables>() is { } live)
        {
            _live = live;
            live.onNotice += _onNotice ??= Show;
        }
        if (_until < 0 || _group is null) return;
        double now = time.realtimeExact;
        if (now >= _until)
        {
            _until = -1;
            _panel!.SetActive(false);
            return;
        }
        _group.alpha = (float)Math.Min(Math.Min(1.0, (now - _shownAt) / 0.15), (_until - now) / FadeSeconds);
    }

    protected override void OnDestroy()
    {
        if (_live is not null && _onNotice is not null) _live.onNotice -= _onNotice;
    }

    public void Show(TablesNotice notice)
    {
        if (_panel is null) return;
        var color = !notice.ok ? Palette.Red : notice.warning ? Palette.Amber : Palette.Green;
        _title!.text = !notice.ok ? BadTitle : notice.warning ? WarnTitle : GoodTitle;
        _title.color = color;
        _stripe!.color = color;
        _text!.text = notice.text;
        _shownAt = time.realtimeExact;
        _until = _shownAt + (notice.ok && !notice.warning ? ShowSeconds : ErrorSeconds);
        _group!.alpha = 0f;
        _panel.SetActive(true);
    }
}
