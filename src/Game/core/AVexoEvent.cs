using System.Collections.Immutable;

namespace Halvane.Caddow;

/// <summary>Base of the events whose handlers take no argument.</summary>
public abstract class AVexoEvent : IVexoEvent
{
    protected AVexoEvent()
    {
    }

    /// <summary>The handlers in order of addition; replaced whole on every change.</summary>
    public ImmutableArray<Action> callback { get; private set; } = ImmutableArray<Action>.Empty;

    public void AddListener(Action handler) => callback = HandlerList.Add(callback, handler);

    public void RemoveListener(Action handler) => callback = HandlerList.RemoveLast(callback, handler);

    public void Dispatch()
    {
        // Walk the list as it was when the dispatch began; edits made by handlers apply next time.
        ImmutableArray<Action> list = callback;
        foreach (Action handler in list)
        {
            handler();
        }
    }

    public int ListenerCount() => callback.Length;

    public void CleanHandlers() => callback = ImmutableArray<Action>.Empty;
}
