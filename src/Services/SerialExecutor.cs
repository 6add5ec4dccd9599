using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>Runs actions one after another, in the order they were queued, as an SDK delivers the
/// callbacks of one ad unit: on pool threads in a window, on the main thread through its scheduler
/// under a virtual clock (<see cref="NetworkScheduler.OnMainThread"/>).</summary>
public sealed class SerialExecutor : IThreadPoolWorkItem
{
    private readonly Queue<Action> queue = new();
    private readonly Lock gate = new();
    private readonly ILogger logger;
    private readonly NetworkScheduler? scheduler;
    private bool draining;

    public SerialExecutor(ILogger logger, NetworkScheduler? scheduler = null)
    {
        this.logger = logger;
        this.scheduler = scheduler;
    }

    /// <summary>Queues <paramref name="action"/>; it runs after everything queued before it.</summary>
    public void Enqueue(Action action)
    {
        this.scheduler?.AttachToCurrent();
        if (this.scheduler is { OnMainThread: true } scheduler)
        {
            scheduler.RunOnMainThread(this, action);
            return;
        }
        lock (gate)
        {
            queue.Enqueue(action);
            if (draining)
            {
                return;
            }
            draining = true;
        }
        // The executor is its own work item, so handing it to the pool allocates nothing.
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute() => Drain();

    /// <summary>Runs <paramref name="action"/> on the calling thread, logging a failure as a worker would.</summary>
    internal void RunNow(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            logger.LogError(e, "A simulated SDK callback failed");
        }
    }

    private void Drain()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (queue.Count == 0)
                {
                    draining = false;
                    return;
                }
                next = queue.Dequeue();
            }
            RunNow(next);
        }
    }
}
