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

    /// <summary>A handler of the hub's event of type <typeparamref name="E"/>, which is looked up when the handler is first
    /// added: such listeners can be declared where a component is made, on the thread pool for a copy made ahead, so that
    /// bringing it to life allocates nothing.</summary>
    public HubListeners On<E>(Action handler) where E : AVexoEvent, new()
    {
        listeners.Add(new NoArgumentOf<E>(handler));
        return this;
    }

    /// <summary>As <see cref="On{E}(Action)"/>, for an event with one argument.</summary>
    public HubListeners On<E, T>(Action<T> handler) where E : AVexoEvent<T>, new()
    {
        listeners.Add(new OneArgumentOf<E, T>(handler));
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

    // The hub is the main thread's: its event is looked up at the first add, never where the listener is declared.
    private sealed class NoArgumentOf<E>(Action handler) : Listener where E : AVexoEvent, new()
    {
        private E? hubEvent;

        public override void Add() => (hubEvent ??= Signals.Get<E>()).AddListener(handler);

        public override void Remove() => hubEvent?.RemoveListener(handler);
    }

    private sealed class OneArgumentOf<E, T>(Action<T> handler) : Listener where E : AVexoEvent<T>, new()
    {
        private E? hubEvent;

        public override void Add() => (hubEvent ??= Signals.Get<E>()).AddListener(handler);

        public override void Remove() => hubEvent?.RemoveListener(handler);
    }

    private sealed class TwoArguments<T1, T2>(AVexoEvent<T1, T2> hubEvent, Action<T1, T2> handler) : Listener
    {
        public override void Add() => hubEvent.AddListener(handler);

        public override void Remove() => hubEvent.RemoveListener(handler);
    }
}
