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

    /// <summary>
    /// CPU seconds the calling thread has run (Linux: /proc/thread-self/schedstat), or NaN where that cannot be
    /// read. On a machine shared with other work this moves far less than wall time, so A/B figures use it.
    /// </summary>
    public static double ThreadCpuSeconds()
    {
        try
        {
            string text = File.ReadAllText("/proc/thread-self/schedstat");
            int end = text.IndexOf(' ', StringComparison.Ordinal);
            return long.TryParse(end > 0 ? text.AsSpan(0, end) : text.AsSpan(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long ns)
                ? ns / 1e9
                : double.NaN;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return double.NaN;
        }
    }
}
