namespace Halvane.Caddow;

/// <summary>The hub events a component listens to while it is enabled, each with its handler. Declared
/// once, so every enable and disable hands the hub the same delegates and allocates nothing; added and
/// removed in the order declared.</summary>
public sealed class HubListeners
{
    private readonly List<Listener> listeners = new();

    public HubListeners On(AVexoEvent hubEvent, Action handler)
    {
        listeners.Add(new NoArgument(hubEvent, handler));
        return this;
    }

    public HubListeners On<T>(AVexoEvent<T> hubEvent, Action<T> handler)
    {
        listeners.Add(new OneArgument<T>(hubEvent, handler));
        return this;
    }

    public HubListeners On<T1, T2>(AVexoEvent<T1, T2> hubEvent, Action<T1, T2> handler)
    {
        listeners.Add(new TwoArguments<T1, T2>(hubEvent, handler));
        return this;
    }

    /// <summary>Adds every handler to its event.</summary>
    public void AddAll()
    {
        foreach (Listener listener in listeners)
        {
            listener.Add();
        }
    }

    /// <summary>Removes every handler from its event.</summary>
    public void RemoveAll()
    {
        foreach (Listener listener in listeners)
        {
            listener.Remove();
        }
    }

    private abstract class Listener
    {
        public abstract void Add();

        public abstract void Remove();
    }

    private sealed class NoArgument(AVexoEvent hubEvent, Action handler) : Listener
    {
        public override void Add() => hubEvent.AddListener(handler);

        public override void Remove() => hubEvent.RemoveListener(handler);
    }

    private sealed class OneArgument<T>(AVexoEvent<T> hubEvent, Action<T> handler) : Listener
    {
        public override void Add() => hubEvent.AddListener(handler);

        public override void Remove() => hubEvent.RemoveListener(handler);
    }

    private sealed class TwoArguments<T1, T2>(AVexoEvent<T1, T2> hubEvent, Action<T1, T2> handler) : Listener
    {
        public override void Add() => hubEvent.AddListener(handler);

        public override void Remove() => hubEvent.RemoveListener(handler);
    }
}
