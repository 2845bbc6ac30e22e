using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Scenes;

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
    private static readonly Color Back = new(0.07f, 0.08f, 0.11f, 0.72f);
    private static readonly Color Ink = Color.FromHex("#F4A534");

    private GameObject? _panel;
    private Label? _label;
    private double _until = -1;

    public bool shown => _panel?.activeSelf == true;
    public string text => _label?.text ?? "";

    public static OpenNotice Create(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "OpenNoticeCanvas", UiKit.ReferenceResolution, sortingOrder: 1000);
        var panel = Ui.CreateImage(canvas.transform, "OpenNotice", new Vector2(0.5f, 0f), new Vector2(0, 116), new Vector2(1000, 60), Back, UiKit.RoundedSmall);
        panel.raycastTarget = false;
        var label = Ui.CreateLabel(panel.transform, "OpenNoticeText", "", new Vector2(0.5f), Vector2.Zero, new Vector2(970, 52), 26, UiKit.Text, Ink);
        var notice = canvas.gameObject.AddComponent<OpenNotice>();
        notice._panel = panel.gameObject;
        notice._label = label;
        panel.gameObject.SetActive(false);
        return notice;
    }

    /// <summary>Shows the line for what could not be opened ("the privacy page").</summary>
    public void Show(string what)
    {
        if (_label is not null) _label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text, what);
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
