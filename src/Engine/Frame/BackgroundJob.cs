using System.Runtime.ExceptionServices;

namespace Halvane.Engine;

/// <summary>
/// One piece of slow work (a raster, a glyph sheet, a template built or copied ahead) run on the thread pool and polled
/// or waited for from the frames' thread. A waiter that must not sit behind a busy pool (the first frame) uses
/// <see cref="RunOrWait"/>: a run the pool has not begun yet is done on the waiter's thread, and the pool's turn, when it
/// comes, finds nothing to do. A plain <see cref="Wait"/> leaves the work, and what it allocates, to the pool. Its makers keep finished
/// jobs for the next piece of work, so starting one in play allocates nothing (a task and its closure would); a <see cref="JobTicket"/> names one run of a job, so a holder of a recycled job's ticket sees
/// its own run as finished, never the next one.
/// </summary>
public abstract class BackgroundJob : IThreadPoolWorkItem
{
    // Made with the job: a wait that has to block takes it, where an event would make its lock on the first such wait.
    private readonly object gate = new();
    private volatile bool completed;
    // 0 while the current run waits in the pool's queue; 1 once the pool or a waiter has begun it. Whoever swaps it to 1 does it.
    private int claimed = 1;
    private ExceptionDispatchInfo? failure;
    private int run;
    // Where runs are queued when not on the thread pool.
    private readonly Action<IThreadPoolWorkItem>? queue;

    /// <summary>A job whose runs are queued on the thread pool.</summary>
    protected BackgroundJob()
    {
    }

    // A job whose runs are handed to queue instead of the pool (which may never get round to them).
    internal BackgroundJob(Action<IThreadPoolWorkItem> queue) => this.queue = queue;

    /// <summary>True once the current run has finished, failed or not.</summary>
    public bool IsCompleted => completed;

    /// <summary>True once the current run has finished without throwing.</summary>
    public bool IsCompletedSuccessfully => completed && failure is null;

    /// <summary>The number of the current run (changes at every <see cref="Start"/>).</summary>
    internal int Run => run;

    /// <summary>Waits for the current run to finish.</summary>
    public void Wait()
    {
        if (completed)
            return;
        lock (gate)
        {
            while (!completed)
                Monitor.Wait(gate);
        }
    }

    /// <summary>Does the current run here when the pool has not begun it; else waits for it to finish.</summary>
    public void RunOrWait()
    {
        if (!completed && Interlocked.Exchange(ref claimed, 1) == 0)
            RunClaimed();
        else
            Wait();
    }

    /// <summary>Queues a new run on the thread pool; the ticket names it.</summary>
    protected JobTicket Start()
    {
        completed = false;
        failure = null;
        int started = ++run;
        // Last: everything the run reads is in place before the pool or a waiter can claim it.
        Volatile.Write(ref claimed, 0);
        if (queue is null)
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        else
            queue(this);
        return new JobTicket(this, started);
    }

    /// <summary>Waits for the current run (or, with <paramref name="runHere"/>, does it here if the pool has not begun it) and
    /// rethrows what it threw, as reading a task's result would.</summary>
    protected void WaitAndThrowIfFailed(bool runHere = false)
    {
        if (runHere)
            RunOrWait();
        else
            Wait();
        failure?.Throw();
    }

    /// <summary>The work itself, on a pool thread (or on a waiter's, when the pool had not begun it).</summary>
    protected abstract void Execute();

    void IThreadPoolWorkItem.Execute()
    {
        // Nothing to do when a waiter took the run. An entry left from a run a waiter took may find a later run queued:
        // it does that one, and that run's own entry then finds nothing.
        if (Interlocked.Exchange(ref claimed, 1) == 0)
            RunClaimed();
    }

    private void RunClaimed()
    {
        try
        {
            Execute();
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            lock (gate)
            {
                completed = true;
                Monitor.PulseAll(gate);
            }
        }
    }
}

/// <summary>One run of a <see cref="BackgroundJob"/>: finished once that run is, or once the job has gone on to another.</summary>
public readonly struct JobTicket(BackgroundJob job, int run)
{
    /// <summary>True when the run has finished (or the job was recycled since).</summary>
    public bool IsCompleted => job.Run != run || job.IsCompleted;

    /// <summary>Waits for the run to finish (at once when the job was recycled since).</summary>
    public void Wait()
    {
        if (job.Run == run)
            job.Wait();
    }

    /// <summary>As <see cref="Wait"/>, but does the run here when the pool has not begun it (<see cref="BackgroundJob.RunOrWait"/>).</summary>
    public void RunOrWait()
    {
        if (job.Run == run)
            job.RunOrWait();
    }
}
