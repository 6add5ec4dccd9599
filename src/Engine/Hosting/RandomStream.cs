namespace Halvane.Engine;

/// <summary>A seedable random generator (xoshiro128**), the world's single source of randomness.</summary>
public sealed class RandomStream
{
    private uint s0, s1, s2, s3;

    /// <summary>Makes a generator seeded with <paramref name="seed"/>.</summary>
    public RandomStream(int seed) => Seed(seed);

    /// <summary>Restarts the sequence from a seed; the same seed gives the same sequence.</summary>
    public void Seed(int seed)
    {
        // SplitMix64 spreads one seed over the four state words (never all zero).
        var x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A uniform integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }
        var span = (ulong)((long)maxExclusive - min);
        // Lemire's multiply-shift with rejection keeps the result unbiased.
        var m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            var threshold = (uint)((0x1_0000_0000UL - span) % span);
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)((long)min + (long)(m >> 32));
    }

    /// <summary>A uniform float in [min, max] (order of the bounds does not matter).</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
