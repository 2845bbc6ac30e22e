using Quorrel.Engine;
using Quorrel.Game.Config;

namespace Quorrel.Game.Core;

/// <summary>
/// Finds the shop rows of the equipped knife and board. A stored id the shop lacks (or one naming the other kind
/// of item) falls back to the default of that kind; a table without a default uses its first row of the kind.
/// Each such fallback is logged once, so a player's store is never rewritten on a guess.
/// </summary>
internal sealed class Equipment
{
    private readonly HashSet<string> _warned = new();

    /// <summary>The first default (price -1) of the kind, else the first row of the kind, else null.</summary>
    public static ConfigShopRecord? DefaultOf(ConfigShop shop, bool knife)
    {
        ConfigShopRecord? first = null;
        foreach (var r in shop.records)
        {
            if ((r.isKnife == 1) != knife) continue;
            if (r.price == -1) return r;
            first ??= r;
        }
        return first;
    }

    public ConfigShopRecord? Resolve(ConfigShop shop, LocalData key, int storedId, bool knife)
    {
        var record = shop.RecordById(storedId);
        if (record is not null && (record.isKnife == 1) == knife) return record;
        var fallback = DefaultOf(shop, knife);
        WarnOnce(fallback is null
            ? $"[GameManager] \"{Keys.Of(key)}\" is {storedId} and the shop has no {(knife ? "knife" : "board")} at all."
            : $"[GameManager] \"{Keys.Of(key)}\" is {storedId}, which the shop has no {(knife ? "knife" : "board")} for; using {fallback.id} ({fallback.templateName}).");
        return fallback;
    }

    public void WarnOnce(string message)
    {
        if (_warned.Add(message)) Log.Warning(message);
    }
}
