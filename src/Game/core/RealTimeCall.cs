using Halvane.Engine;
using Halvane.Core;

namespace Halvane.Caddow;

/// <summary>One call of <see cref="TaskUtil.InvokeLater"/> waiting on the main thread: posted to its world each frame until
/// the world's real clock reaches the due time, then run. Pooled per thread (the poll delegate is made once per object), so
/// a warm wait allocates nothing.</summary>
internal sealed class RealTimeCall
{
    [ThreadStatic]
    private static Stack<RealTimeCall>? Free;

    private readonly Action poll;
    private World? world;
    private Action? action;
    private string? failure;
    private double due;

    private RealTimeCall() => poll = Poll;

    /// <summary>Posts <paramref name="action"/> to <paramref name="world"/> to run once <paramref name="seconds"/> of its real
    /// clock have passed; a failure is logged as a warning after <paramref name="failure"/>.</summary>
    public static void Start(World world, Action action, double seconds, string failure)
    {
        Stack<RealTimeCall> free = Free ??= new Stack<RealTimeCall>(4);
        RealTimeCall call = free.Count > 0 ? free.Pop() : new RealTimeCall();
        call.world = world;
        call.action = action;
        call.failure = failure;
        call.due = world.Time.RealTimeAsDouble + seconds;
        world.Post(call.poll);
    }

    // Posted actions run at the start of a frame, after the clock was read for it.
    private void Poll()
    {
        World w = world!;
        if (w.Time.RealTimeAsDouble < due)
        {
            w.Post(poll);
            return;
        }
        Action run = action!;
        string note = failure!;
        // Back in the pool before the action runs: an action that waits again may take this very object.
        world = null;
        action = null;
        failure = null;
        (Free ??= new Stack<RealTimeCall>(4)).Push(this);
        try
        {
            run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            VexoLogger.LogWarning(note + e.Message);
        }
    }
}
