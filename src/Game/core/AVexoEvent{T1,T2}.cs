namespace Halvane.Caddow;

/// <summary>Base of the events whose handlers take two arguments.</summary>
public abstract class AVexoEvent<T1, T2> : IVexoEvent
{
    private readonly HandlerList<Action<T1, T2>> handlers = new();

    protected AVexoEvent()
    {
    }

    /// <summary>The handlers in order of addition.</summary>
    public IReadOnlyList<Action<T1, T2>> callback => handlers;

    public void AddListener(Action<T1, T2> handler) => handlers.Add(handler);

    public void RemoveListener(Action<T1, T2> handler) => handlers.RemoveLast(handler);

    public void Dispatch(T1 arg1, T2 arg2)
    {
        // Walk the list as it was when the dispatch began; edits made by handlers apply next time.
        int count = handlers.Count;
        if (count == 0)
        {
            return;
        }
        Action<T1, T2>[] list = handlers.Snapshot();
        try
        {
            for (int i = 0; i < count; i++)
            {
                list[i](arg1, arg2);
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
