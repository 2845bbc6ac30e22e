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
    public GameObject? panel;
    public Label? label;
    private bool _shown;

    public bool shown => _shown;
    public string text => label?.text ?? "";
    protected override void Start() => _store = scene.prefs as IStoreHealth;

    protected override void Update()
    {
        bool failing = _store?.saveProblem is not null;
        if (failing == _shown) return;
        _shown = failing;
        if (failing && label is not null) label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text, _store!.folder);
        panel?.SetActive(failing);
    }
}
