/*
 * Changes an EventHandler field without taking a lock. Add and Remove each build a new delegate
 * from the list they read, then store it only if the field still holds that list. Delegates are
 * immutable, so a reader sees the old list or the new one, whole.
 */
namespace Halvane.Ads;

/// <summary>Lock-free subscription: the handler list is replaced by compare-and-swap, retried
/// until no other subscriber changed it in between.</summary>
internal static class HandlerSwap
{
    public static void Add(ref EventHandler? field, EventHandler? handler)
    {
        EventHandler? seen = Volatile.Read(ref field);
        while (true)
        {
            EventHandler? updated = (EventHandler?)Delegate.Combine(seen, handler);
            EventHandler? previous = Interlocked.CompareExchange(ref field, updated, seen);
            if (ReferenceEquals(previous, seen))
            {
                return;
            }
            // The exchange returned the list another thread stored; building on it keeps that
            // thread's change.
            seen = previous;
        }
    }

    public static void Remove(ref EventHandler? field, EventHandler? handler)
    {
        EventHandler? seen = Volatile.Read(ref field);
        while (true)
        {
            // Takes out the last match only; removing the sole handler stores null.
            EventHandler? updated = (EventHandler?)Delegate.Remove(seen, handler);
            EventHandler? previous = Interlocked.CompareExchange(ref field, updated, seen);
            if (ReferenceEquals(previous, seen))
            {
                return;
            }
            seen = previous;
        }
    }
}
