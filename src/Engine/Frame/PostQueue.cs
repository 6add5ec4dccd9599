using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>Actions handed over from any thread, run on the main thread at the start of the next frame.
/// Two lists swap under a lock, so a frame allocates nothing once they have grown.</summary>
internal sealed class PostQueue
{
    private readonly Lock gate = new();
    private List<Action> incoming = new();
    private List<Action> running = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            incoming.Add(action);
        }
    }

    /// <summary>Drops every action not yet run.</summary>
    public void Clear()
    {
        lock (gate)
        {
            incoming.Clear();
        }
    }

    public void RunAll(ILogger log)
    {
        lock (gate)
        {
            (incoming, running) = (running, incoming);
        }
        for (var i = 0; i < running.Count; i++)
        {
            try
            {
                running[i]();
            }
            catch (Exception e)
            {
                log.LogError(e, "A posted action failed");
            }
        }
        running.Clear();
    }
}
