using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>Runs actions on pool threads one after another, in the order they were queued, as an
/// SDK delivers the callbacks of one ad unit.</summary>
public sealed class SerialExecutor
{
    private readonly Queue<Action> queue = new();
    private readonly Lock gate = new();
    private readonly ILogger logger;
    private bool draining;

    public SerialExecutor(ILogger logger) => this.logger = logger;

    /// <summary>Queues <paramref name="action"/>; it runs on a worker thread after everything queued before it.</summary>
    public void Enqueue(Action action)
    {
        lock (gate)
        {
            queue.Enqueue(action);
            if (draining)
            {
                return;
            }
            draining = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static self => self.Drain(), this, preferLocal: false);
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
            try
            {
                next();
            }
            catch (Exception e)
            {
                logger.LogError(e, "A simulated SDK callback failed");
            }
        }
    }
}
