using Quorrel.Engine;

namespace Quorrel.Game.Screens;

/// <summary>
/// The shop's pictures by the names the icon table uses. A name the scene lacks gets the placeholder,
/// with one warning per name, so a bad row shows a visible stand-in and the log says which.
/// </summary>
public sealed class ShopSprites
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public ShopSprites(Sprite placeholder) => this.placeholder = placeholder;

    public Sprite placeholder { get; }
    public int count => _sprites.Count;

    /// <summary>Counts every change of a picture, so the shop can tell when its cells show an old one.</summary>
    public int version { get; private set; }

    /// <summary>True once the shop has opened: the host paints the models only then, not for a run that never shops.</summary>
    public bool wanted { get; private set; }

    public void Want() => wanted = true;

    public void Add(string name, Sprite sprite)
    {
        _sprites[name] = sprite;
        version++;
    }

    public bool Contains(string name) => _sprites.ContainsKey(name);

    public Sprite Get(string? name)
    {
        if (name is not null && _sprites.TryGetValue(name, out var s)) return s;
        string shown = name ?? "(none)";
        if (_warned.Add(shown)) Log.Warning($"[Shop] No picture named \"{shown}\" in the scene; showing the placeholder.");
        return placeholder;
    }
}
