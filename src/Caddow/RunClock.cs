using System.Diagnostics;

namespace Halvane.Caddow.App;

/// <summary>Wall time since the entry point began, so figures can say how long a cold run took in the process (the runtime's own start before it is not seen here).</summary>
public static class RunClock
{
    private static long Started;

    /// <summary>Marks the start; the entry point calls it first.</summary>
    public static void Start() => Started = Stopwatch.GetTimestamp();

    /// <summary>Seconds since <see cref="Start"/>, or NaN when it was never called (a test driving a command directly).</summary>
    public static double Seconds => Started == 0 ? double.NaN : Stopwatch.GetElapsedTime(Started).TotalSeconds;
}
