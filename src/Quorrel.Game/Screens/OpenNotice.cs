using Quorrel.Engine;

namespace Quorrel.Game.Screens;

/// <summary>
/// A small line at the bottom of the screen, in the look of the save notice, when a page could not be opened
/// outside the game (no web browser or opener on this computer). It stays a few real seconds and never takes
/// touches.
/// </summary>
public sealed class OpenNotice : Component
{
    public const string Text = "could not open {0}: no web browser found";
    public const float ShowSeconds = 4f;

    private GameObject? _panel;
    private Label? _label;
    private double _until = -1;

    public bool shown => _panel?.activeSelf == true;
    public string text => _label?.text ?? "";

    public static OpenNotice Create(Scene scene)
    {
        var (canvas, panel, label) = NoticeBar.Build(scene, "OpenNotice");
        var notice = canvas.AddComponent<OpenNotice>();
        notice._panel = panel;
        notice._label = label;
        return notice;
    }

    /// <summary>Shows the line for what could not be opened ("the privacy page").</summary>
    public void Show(string what)
    {
        if (_label is not null) _label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text, what);
        if (_panel is not null) NoticeBar.StackAbove(_panel, scene.FindComponent<SaveNotice>() is { shown: true });
        _panel?.SetActive(true);
        _until = time.realtimeExact + ShowSeconds;
    }

    protected override void Update()
    {
        if (_until < 0 || time.realtimeExact < _until) return;
        _until = -1;
        _panel?.SetActive(false);
    }
}
