namespace Halvane.Caddow;

/// <summary>The process-wide hub: exactly one event object per event type, created on first request
/// and kept for the whole run. Main thread only.</summary>
public static class Signals
{
    private static readonly Dictionary<Type, IVexoEvent> Hub = new();

    public static E Get<E>() where E : IVexoEvent, new()
    {
        if (!Hub.TryGetValue(typeof(E), out IVexoEvent? found))
        {
            found = new E();
            Hub.Add(typeof(E), found);
        }
        return (E)found;
    }
}
