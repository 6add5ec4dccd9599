using System.Diagnostics;

namespace Halvane.Engine;

/// <summary>The real high-resolution clock of the machine.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long origin = Stopwatch.GetTimestamp();

    /// <summary>Seconds since this clock was made.</summary>
    public double RealSeconds => (Stopwatch.GetTimestamp() - origin) / (double)Stopwatch.Frequency;
}
