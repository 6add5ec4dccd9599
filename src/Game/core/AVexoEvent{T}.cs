namespace Halvane.Caddow;

/// <summary>Base of the events whose handlers take one argument.</summary>
public abstract class AVexoEvent<T> : IVexoEvent
{
    private readonly HandlerList<Action<T>> handlers = new();

    protected AVexoEvent()
    {
    }

    /// <summary>The handlers in order of addition.</summary>
    public IReadOnlyList<Action<T>> callback => handlers;

    public void AddListener(Action<T> handler) => handlers.Add(handler);

    public void RemoveListener(Action<T> handler) => handlers.RemoveLast(handler);

    public void Dispatch(T arg)
    {
        // Walk the list as it was when the dispatch began; edits made by handlers apply next time.
        int count = handlers.Count;
        if (count == 0)
        {
            return;
        }
        Action<T>[] list = handlers.Snapshot();
        try
        {
            for (int i = 0; i < count; i++)
            {
                list[i](arg);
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
