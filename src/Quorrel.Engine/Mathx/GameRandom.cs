namespace Quorrel.Engine;

/// <summary>
/// The one seedable source of randomness (xoshiro128**), identical on every platform and runtime.
/// A float between two bounds includes both and takes them in either order; an integer from a to b excludes b.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    public int seed { get; private set; }

    public void Reseed(int newSeed)
    {
        seed = newSeed;
        // splitmix32 spreads a small seed over the whole state.
        uint x = unchecked((uint)newSeed);
        _s0 = SplitMix(ref x); _s1 = SplitMix(ref x); _s2 = SplitMix(ref x); _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            uint z = x += 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    public uint NextUInt()
    {
        unchecked
        {
            uint result = RotL(_s1 * 5, 7) * 9;
            uint t = _s1 << 9;
            _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
            _s2 ^= t;
            _s3 = RotL(_s3, 11);
            return result;
        }
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform in [0, 1], both ends reachable.</summary>
    public float Value01()
    {
        const uint steps = 1u << 24;
        uint n = NextUInt() % (steps + 1);
        return n / (float)steps;
    }

    /// <summary>Uniform between a and b, both included, in either order.</summary>
    public float Range(float a, float b)
    {
        if (a > b) (a, b) = (b, a);
        return a + (b - a) * Value01();
    }

    /// <summary>Uniform integer from a (included) to b (excluded); a when they are equal; (b, a] when b is below a.</summary>
    public int Range(int a, int b)
    {
        if (a == b) return a;
        long span = (long)b - a;
        if (span > 0) return (int)(a + (long)(NextUInt() % (ulong)span));
        return (int)(a - (long)(NextUInt() % (ulong)(-span)));
    }
}
