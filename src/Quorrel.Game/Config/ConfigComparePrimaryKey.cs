namespace Quorrel.Game.Config;

/// <summary>Orders records by one named key field (the tables use "id").</summary>
public class ConfigComparePrimaryKey<T> : ConfigCompare<T> where T : class, IConfigRecord<T>, new()
{
    /// <summary>The key field, or null when the record type has no field of that name (the game-data row).</summary>
    public readonly RecordField<T>? keyInfo;

    public ConfigComparePrimaryKey(string keyName)
    {
        foreach (var f in T.fields)
            if (f.name == keyName) { keyInfo = f; break; }
        this.keyName = keyName;
    }

    public string keyName { get; }

    // Without a key field every record ranks equal, so a stable sort keeps the authored order.
    public override int ICompareHandle(T x, T y) => keyInfo?.CompareValues(x, y) ?? 0;

    public override T SetValueSearch(object value)
    {
        if (keyInfo is null) throw new ArgumentException($"{typeof(T).Name} has no key field '{keyName}'", nameof(value));
        var probe = new T();
        keyInfo.SetValue(probe, value);
        return probe;
    }
}
