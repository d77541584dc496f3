namespace Archipel.Platform;

/// <summary>
/// The shared seedable generator (xorshift128). It is the only random source of generation and
/// of anything that must replay alike, and its integer and float mappings are defined here once.
/// </summary>
public sealed class SeededRandom
{
    private uint x;
    private uint y;
    private uint z;
    private uint w;

    public SeededRandom(int seed) => InitState(seed);

    /// <summary>The whole state; replacing it continues the sequence from that state.</summary>
    public RandomState State
    {
        get => new(unchecked((int)x), unchecked((int)y), unchecked((int)z), unchecked((int)w));
        set
        {
            if (value.IsZero)
            {
                // All-zero is a fixed point of xorshift; treat it as a seed of 0 instead.
                InitState(0);
                return;
            }

            x = unchecked((uint)value.S0);
            y = unchecked((uint)value.S1);
            z = unchecked((uint)value.S2);
            w = unchecked((uint)value.S3);
        }
    }

    /// <summary>Seeds from a 32-bit integer; each word is derived from the one before.</summary>
    public void InitState(int seed)
    {
        unchecked
        {
            x = (uint)seed;
            y = (x * 1812433253u) + 1u;
            z = (y * 1812433253u) + 1u;
            w = (z * 1812433253u) + 1u;
        }
    }

    /// <summary>The next raw 32-bit word.</summary>
    public uint NextUInt()
    {
        unchecked
        {
            var t = x ^ (x << 11);
            x = y;
            y = z;
            z = w;
            w = w ^ (w >> 19) ^ t ^ (t >> 8);
            return w;
        }
    }

    /// <summary>A float uniformly distributed in [0, 1], both ends included.</summary>
    public float Value() => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>An integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + ((max - min) * Value());
}
