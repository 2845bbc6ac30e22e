namespace Quorrel.Engine;

/// <summary>
/// The preferences store: 32-bit integers and texts by case-sensitive key. Writes take effect in memory at
/// once; <see cref="Save"/> makes them durable. Reading an absent integer gives 0, an absent text "".
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Flushes every change to storage; when it returns the values survive a crash.</summary>
    void Save();
}

/// <summary>A store that can tell whether its values are reaching the disk.</summary>
public interface IStoreHealth
{
    /// <summary>Where the store keeps its file.</summary>
    string folder { get; }
    /// <summary>Why the last flush could not be written; null while saving works. Safe to read from any thread.</summary>
    string? saveProblem { get; }
}

/// <summary>A store that lives in memory only, for tests; counts its flushes.</summary>
public sealed class MemoryPreferences : IPreferences, IStoreListing
{
    private readonly PreferenceValues _values = new();

    public int saveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _values.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
    public void SetString(string key, string value) => _values.SetString(key, value);
    public bool HasKey(string key) => _values.HasKey(key);
    public void DeleteKey(string key) => _values.DeleteKey(key);
    public void Save() => saveCount++;
    public List<StoreEntry> ListEntries() => StoreListing.Of(_values);
}

/// <summary>The values of a store; a key holds either an integer or a text, the latest write wins.</summary>
internal sealed class PreferenceValues
{
    // Sorted lists, not sorted dictionaries: a flush walks them by index, which allocates nothing.
    public readonly SortedList<string, int> ints = new(StringComparer.Ordinal);
    public readonly SortedList<string, string> texts = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        texts.Remove(key);
        ints[key] = value;
    }

    public string GetString(string key, string defaultValue) => texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        texts[key] = value;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        texts.Remove(key);
    }
}
