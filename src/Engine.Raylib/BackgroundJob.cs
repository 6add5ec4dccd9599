using System.Runtime.ExceptionServices;

namespace Halvane.Engine.Raylib;

/// <summary>
/// One piece of slow work (a raster, a glyph sheet) run on the thread pool and polled or waited for from the render
/// thread. Its makers keep finished jobs for the next piece of work, so starting one in play allocates nothing (a task
/// and its closure would); a <see cref="JobTicket"/> names one run of a job, so a holder of a recycled job's ticket sees
/// its own run as finished, never the next one.
/// </summary>
internal abstract class BackgroundJob : IThreadPoolWorkItem
{
    // Made with the job: a wait that has to block takes it, where an event would make its lock on the first such wait.
    private readonly object gate = new();
    private volatile bool completed;
    private ExceptionDispatchInfo? failure;
    private int run;
    // 1 once a thread has taken the current run (the pool's, or one waiting for it).
    private int claimed = 1;

    /// <summary>True once the current run has finished, failed or not.</summary>
    public bool IsCompleted => completed;

    /// <summary>True once the current run has finished without throwing.</summary>
    public bool IsCompletedSuccessfully => completed && failure is null;

    /// <summary>The number of the current run (changes at every <see cref="Start"/>).</summary>
    internal int Run => run;

    /// <summary>Waits for the current run to finish; a run the pool has not picked up yet runs here instead.</summary>
    /// <remarks>The pool may be busy with a level's warm-up: a small picture a frame needs now would otherwise wait behind
    /// it, for longer than making it takes.</remarks>
    public void Wait()
    {
        if (completed)
            return;
        RunOnce();
        if (completed)
            return;
        lock (gate)
        {
            while (!completed)
                Monitor.Wait(gate);
        }
    }

    /// <summary>Queues a new run on the thread pool; the ticket names it.</summary>
    protected JobTicket Start()
    {
        completed = false;
        failure = null;
        int started = ++run;
        Volatile.Write(ref claimed, 0);
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return new JobTicket(this, started);
    }

    /// <summary>Waits for the current run and rethrows what it threw, as reading a task's result would.</summary>
    protected void WaitAndThrowIfFailed()
    {
        Wait();
        failure?.Throw();
    }

    /// <summary>The work itself, on a pool thread.</summary>
    protected abstract void Execute();

    void IThreadPoolWorkItem.Execute() => RunOnce();

    // Runs the current run unless a pool thread or a waiter already took it. A queued item whose run was taken by a waiter
    // may find the job started again: it then runs that newer run, and the newer one's own item finds it taken.
    private void RunOnce()
    {
        if (Interlocked.Exchange(ref claimed, 1) != 0)
            return;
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
internal readonly struct JobTicket(BackgroundJob job, int run)
{
    /// <summary>True when the run has finished (or the job was recycled since).</summary>
    public bool IsCompleted => job.Run != run || job.IsCompleted;

    /// <summary>Waits for the run to finish (at once when the job was recycled since).</summary>
    public void Wait()
    {
        if (job.Run == run)
            job.Wait();
    }
}
