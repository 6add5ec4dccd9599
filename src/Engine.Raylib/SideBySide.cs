using System.Runtime.ExceptionServices;

namespace Halvane.Engine.Raylib;

/// <summary>
/// Runs a body for each index side by side: the caller takes indices itself, and helpers queued on the thread pool take
/// those it has not reached. The caller then waits only for indices a helper has begun, never for the pool to get round
/// to a helper, so work started from the frames' thread is never held up by a busy pool (a <c>Parallel.For</c> caller
/// waits for every helper it queued, begun or not).
/// </summary>
internal static class SideBySide
{
    /// <summary>Runs <paramref name="body"/>(0 … count − 1) here and on up to <paramref name="helpers"/> pool threads;
    /// rethrows the first exception a body threw. <paramref name="queue"/> stands in for the pool (for tests).</summary>
    public static void For(int count, int helpers, Action<int> body, Action<Action>? queue = null)
    {
        var run = new Run(count, body);
        for (int i = 0; i < helpers && i < count - 1; i++)
        {
            if (queue is null)
                ThreadPool.UnsafeQueueUserWorkItem(static r => r.Work(), run, preferLocal: false);
            else
                queue(run.Work);
        }
        run.Work();
        run.WaitForHelpers();
        run.Failure?.Throw();
    }

    private sealed class Run(int count, Action<int> body)
    {
        private readonly object gate = new();
        private int next = -1;
        private int busy;
        private ExceptionDispatchInfo? failure;

        public ExceptionDispatchInfo? Failure => Volatile.Read(ref failure);

        public void Work()
        {
            // Counted busy before taking an index: a waiter that sees none busy knows every index taken is done.
            Interlocked.Increment(ref busy);
            try
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < count)
                    body(i);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
                // The rest is not started.
                Volatile.Write(ref next, count);
            }
            finally
            {
                if (Interlocked.Decrement(ref busy) == 0)
                {
                    lock (gate)
                        Monitor.PulseAll(gate);
                }
            }
        }

        // After the caller's own Work: every index is taken, so only helpers holding one are waited for (one that
        // starts later finds nothing to do).
        public void WaitForHelpers()
        {
            lock (gate)
            {
                while (Volatile.Read(ref busy) > 0)
                    Monitor.Wait(gate);
            }
        }
    }
}
