namespace Halvane.Engine;

/// <summary>A clock that moves only when told to, for headless runs and tests.</summary>
public sealed class VirtualClock : IClock
{
    private long ticks;

    /// <summary>Seconds advanced so far.</summary>
    public double RealSeconds => Interlocked.Read(ref ticks) / (double)TimeSpan.TicksPerSecond;

    /// <summary>Moves the clock forward; negative amounts are ignored.</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0)
        {
            Interlocked.Add(ref ticks, (long)Math.Round(seconds * TimeSpan.TicksPerSecond));
        }
    }
}
