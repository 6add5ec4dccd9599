namespace Halvane.Caddow;

/// <summary>Base of the events whose handlers take no argument.</summary>
public abstract class AVexoEvent : IVexoEvent
{
    private readonly HandlerList<Action> handlers = new();

    protected AVexoEvent()
    {
    }

    /// <summary>The handlers in order of addition.</summary>
    public IReadOnlyList<Action> callback => handlers;

    public void AddListener(Action handler) => handlers.Add(handler);

    public void RemoveListener(Action handler) => handlers.RemoveLast(handler);

    public void Dispatch()
    {
        // Walk the list as it was when the dispatch began; edits made by handlers apply next time.
        int count = handlers.Count;
        if (count == 0)
        {
            return;
        }
        Action[] list = handlers.Snapshot();
        try
        {
            for (int i = 0; i < count; i++)
            {
                list[i]();
            }
        }
        finally
        {
            handlers.Return(list, count);
        }
    }

    public int ListenerCount() => handlers.Count;

    public void CleanHandlers() => handlers.Clear();
}
