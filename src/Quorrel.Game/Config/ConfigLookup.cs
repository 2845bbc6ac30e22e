namespace Quorrel.Game.Config;

/// <summary>The scans the game's own lookups use; they return the stored record, not a copy.</summary>
internal static class ConfigLookup
{
    public static T? FirstById<T>(List<T> records, int id, Func<T, int> key) where T : class
    {
        foreach (var r in records)
            if (key(r) == id) return r;
        return null;
    }

    // Tables are sorted by ascending key, so this is the row with the greatest key not above the value.
    public static T? LastAtOrBelow<T>(List<T> records, int value, Func<T, int> key) where T : class
    {
        T? found = null;
        foreach (var r in records)
            if (key(r) <= value) found = r;
        return found;
    }
}
