using System.Collections.Immutable;

namespace Halvane.Caddow;

/// <summary>Base of the events whose handlers take one argument.</summary>
public abstract class AVexoEvent<T> : IVexoEvent
{
    protected AVexoEvent()
    {
    }

    /// <summary>The handlers in order of addition; replaced whole on every change.</summary>
    public ImmutableArray<Action<T>> callback { get; private set; } = ImmutableArray<Action<T>>.Empty;

    public void AddListener(Action<T> handler) => callback = HandlerList.Add(callback, handler);

    public void RemoveListener(Action<T> handler) => callback = HandlerList.RemoveLast(callback, handler);

    public void Dispatch(T arg)
    {
        ImmutableArray<Action<T>> list = callback;
        foreach (Action<T> handler in list)
        {
            handler(arg);
        }
    }

    public int ListenerCount() => callback.Length;

    public void CleanHandlers() => callback = ImmutableArray<Action<T>>.Empty;
}
