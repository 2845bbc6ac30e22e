using Quorrel.Engine;

namespace Quorrel.Game.Screens;

/// <summary>
/// A small line at the bottom of the screen while the store cannot write the player's progress
/// ("progress cannot be saved: DIR"); it goes away by itself once a save succeeds again. It never takes touches.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Text = "progress cannot be saved: {0}";

    private IStoreHealth? _store;
    private GameObject? _panel;
    private Label? _label;
    private bool _shown;

    public bool shown => _shown;
    public string text => _label?.text ?? "";

    /// <summary>Its own canvas above the game's screens, hidden until the store reports a problem.</summary>
    public static SaveNotice Create(Scene scene)
    {
        var (canvas, panel, label) = NoticeBar.Build(scene, "SaveNotice");
        var notice = canvas.AddComponent<SaveNotice>();
        notice._panel = panel;
        notice._label = label;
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
