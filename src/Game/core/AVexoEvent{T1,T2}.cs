using System.Collections.Immutable;

namespace Halvane.Caddow;

/// <summary>Base of the events whose handlers take two arguments.</summary>
public abstract class AVexoEvent<T1, T2> : IVexoEvent
{
    protected AVexoEvent()
    {
    }

    /// <summary>The handlers in order of addition; replaced whole on every change.</summary>
    public ImmutableArray<Action<T1, T2>> callback { get; private set; } = ImmutableArray<Action<T1, T2>>.Empty;

    public void AddListener(Action<T1, T2> handler) => callback = HandlerList.Add(callback, handler);

    public void RemoveListener(Action<T1, T2> handler) => callback = HandlerList.RemoveLast(callback, handler);

    public void Dispatch(T1 arg1, T2 arg2)
    {
        ImmutableArray<Action<T1, T2>> list = callback;
        foreach (Action<T1, T2> handler in list)
        {
            handler(arg1, arg2);
        }
    }

    public int ListenerCount() => callback.Length;

    public void CleanHandlers() => callback = ImmutableArray<Action<T1, T2>>.Empty;
}
