namespace MatchStack.Engine.Diagnostics;

/// <summary>
/// The game's one shared random generator (xoshiro128**), seedable so a run can be replayed.
/// Integer ranges exclude the upper bound; <see cref="Value"/> includes both 0 and 1.
/// </summary>
public sealed class RandomSource
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public RandomSource(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    /// <summary>The generator's whole state, to carry a run on from one exact point (replays).</summary>
    public (uint S0, uint S1, uint S2, uint S3) State
    {
        get => (_s0, _s1, _s2, _s3);
        set => (_s0, _s1, _s2, _s3) = value;
    }

    public uint NextUInt()
    {
        var result = RotL(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);
        var r = (((ulong)NextUInt() << 32) | NextUInt()) % span;
        return (int)(min + (long)r);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
