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

    public GameObject? panel;
    public Label? label;
    private double _until = -1;

    public bool shown => panel?.activeSelf == true;
    public string text => label?.text ?? "";
    /// <summary>Shows the line for what could not be opened ("the privacy page").</summary>
    public void Show(string what)
    {
        if (label is not null) label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text, what);
        if (panel is not null) NoticeBar.StackAbove(panel, scene.FindComponent<SaveNotice>() is { shown: true });
        panel?.SetActive(true);
        _until = time.realtimeExact + ShowSeconds;
    }

    protected override void Update()
    {
        if (_until < 0 || time.realtimeExact < _until) return;
        _until = -1;
        panel?.SetActive(false);
    }
}
