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

    public void Add(string name, Sprite sprite) => _sprites[name] = sprite;

    public bool Contains(string name) => _sprites.ContainsKey(name);

    public Sprite Get(string? name)
    {
        if (name is not null && _sprites.TryGetValue(name, out var s)) return s;
        string shown = name ?? "(none)";
        if (_warned.Add(shown)) Log.Warning($"[Shop] No picture named \"{shown}\" in the scene; showing the placeholder.");
        return placeholder;
    }
}
