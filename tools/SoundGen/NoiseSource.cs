namespace Halvane.Tools.SoundGen;

/// <summary>Deterministic white noise (xorshift32), so every run writes the same bytes.</summary>
internal sealed class NoiseSource(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next sample, uniform in -1..1.</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return ((x >> 8) / (float)(1 << 23)) - 1f;
    }
}
