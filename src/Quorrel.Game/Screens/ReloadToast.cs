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

    public CanvasGroup? group;
    public GameObject? panel;
    public Image? stripe;
    public Label? titleLabel, textLabel;
    private LiveTables? _live;
    private Action<TablesNotice>? _onNotice;
    private double _until = -1, _shownAt;

    public bool shown => panel?.activeSelf == true;
    public string title => titleLabel?.text ?? "";
    public string text => textLabel?.text ?? "";

    protected override void Update()
    {
        // The live tables are put in by the host after the scene is built.
        if (_live is null && scene.GetService<LiveTables>() is { } live)
        {
            _live = live;
            live.onNotice += _onNotice ??= Show;
        }
        if (_until < 0 || group is null) return;
        double now = time.realtimeExact;
        if (now >= _until)
        {
            _until = -1;
            panel!.SetActive(false);
            return;
        }
        group.alpha = (float)Math.Min(Math.Min(1.0, (now - _shownAt) / 0.15), (_until - now) / FadeSeconds);
    }

    protected override void OnDestroy()
    {
        if (_live is not null && _onNotice is not null) _live.onNotice -= _onNotice;
    }

    public void Show(TablesNotice notice)
    {
        if (panel is null) return;
        var color = !notice.ok ? Palette.Red : notice.warning ? Palette.Amber : Palette.Green;
        titleLabel!.text = !notice.ok ? BadTitle : notice.warning ? WarnTitle : GoodTitle;
        titleLabel.color = color;
        stripe!.color = color;
        textLabel!.text = notice.text;
        _shownAt = time.realtimeExact;
        _until = _shownAt + (notice.ok && !notice.warning ? ShowSeconds : ErrorSeconds);
        group!.alpha = 0f;
        panel.SetActive(true);
    }
}
