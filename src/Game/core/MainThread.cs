using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>Remembers which thread runs the frame loop, so work started there can be posted back to it.</summary>
public static class MainThread
{
    private static int MainThreadId = -1;

    /// <summary>Records the calling thread as the main thread; the game manager calls it while it is created.</summary>
    public static void Capture() => Volatile.Write(ref MainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>True on the recorded main thread.</summary>
    public static bool IsCurrent => Volatile.Read(ref MainThreadId) == Environment.CurrentManagedThreadId;

    /// <summary>The running world when the caller is on the main thread, else none.</summary>
    public static World? WorldOfCaller() => IsCurrent ? World.Current : null;
}
