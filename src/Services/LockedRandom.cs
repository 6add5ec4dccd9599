using Halvane.Engine;

namespace Halvane.Services;

/// <summary>The engine's seedable generator behind a lock, for draws made on worker threads.</summary>
public sealed class LockedRandom
{
    private readonly Lock gate = new();
    private readonly RandomStream stream;

    public LockedRandom(int seed) => stream = new RandomStream(seed);

    /// <summary>A value in [0, 1).</summary>
    public double Value()
    {
        lock (gate)
        {
            return stream.Value;
        }
    }

    /// <summary>An integer in [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive)
    {
        lock (gate)
        {
            return stream.Range(min, maxExclusive);
        }
    }
}
