namespace Quorrel.Game.Config;

/// <summary>Three-way comparer of two records, as sorting and binary search take it.</summary>
public abstract class ConfigCompare<T> : IComparer<T> where T : class
{
    public virtual int Compare(T? x, T? y) => ICompareHandle(x!, y!);

    public abstract int ICompareHandle(T x, T y);

    /// <summary>A probe record that carries <paramref name="value"/> as its key.</summary>
    public abstract T SetValueSearch(object value);
}
