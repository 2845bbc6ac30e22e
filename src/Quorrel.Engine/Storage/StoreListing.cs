namespace Quorrel.Engine;

/// <summary>One value of the preferences store: a whole number or a text.</summary>
public readonly record struct StoreEntry(string key, int? number, string? text);

/// <summary>A store that can list what it holds, for a recorded run's start and end.</summary>
public interface IStoreListing
{
    /// <summary>Every key with its value, in ordinal key order.</summary>
    List<StoreEntry> ListEntries();
}

internal static class StoreListing
{
    public static List<StoreEntry> Of(PreferenceValues values)
    {
        var list = new List<StoreEntry>(values.ints.Count + values.texts.Count);
        foreach (var (k, v) in values.ints) list.Add(new StoreEntry(k, v, null));
        foreach (var (k, v) in values.texts) list.Add(new StoreEntry(k, null, v));
        list.Sort(static (a, b) => string.CompareOrdinal(a.key, b.key));
        return list;
    }
}
