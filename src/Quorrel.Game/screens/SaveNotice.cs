using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Screens;

/// <summary>
/// A small line at the bottom of the screen while the store cannot write the player's progress
/// ("progress cannot be saved: DIR"); it goes away by itself once a save succeeds again. It never takes touches.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Text = "progress cannot be saved: {0}";
    private static readonly Color Back = new(0.07f, 0.08f, 0.11f, 0.72f);
    private static readonly Color Ink = Color.FromHex("#F4A534");

    private IStoreHealth? _store;
    private GameObject? _panel;
    private Label? _label;
    private bool _shown;

    public bool shown => _shown;
    public string text => _label?.text ?? "";

    /// <summary>Its own canvas above the game's screens, hidden until the store reports a problem.</summary>
    public static SaveNotice Create(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "SaveNoticeCanvas", UiKit.ReferenceResolution, sortingOrder: 1000);
        var panel = Ui.CreateImage(canvas.transform, "SaveNotice", new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(1000, 60), Back, UiKit.RoundedSmall);
        panel.raycastTarget = false;
        var label = Ui.CreateLabel(panel.transform, "SaveNoticeText", "", new Vector2(0.5f), Vector2.Zero, new Vector2(970, 52), 26, UiKit.Text, Ink);
        var notice = canvas.gameObject.AddComponent<SaveNotice>();
        notice._panel = panel.gameObject;
        notice._label = label;
        panel.gameObject.SetActive(false);
        return notice;
    }

    protected override void Start() => _store = scene.prefs as IStoreHealth;

    protected override void Update()
    {
        bool failing = _store?.saveProblem is not null;
        if (failing == _shown) return;
        _shown = failing;
        if (failing && _label is not null) _label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text, _store!.folder);
        _panel?.SetActive(failing);
    }
}
