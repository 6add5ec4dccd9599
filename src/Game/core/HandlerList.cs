namespace Halvane.Caddow;

/// <summary>An event's handlers in order of addition, edited in place. A dispatch walks a copy taken when it
/// began (from the list's own spare arrays, one per dispatch under way), so handlers that subscribe or unsubscribe
/// never disturb it, and neither edits nor dispatches allocate once the list and its spares have grown. Main thread
/// only, as the hub is.</summary>
internal sealed class HandlerList<T> : IReadOnlyList<T>
    where T : Delegate
{
    private readonly List<T> items = new();
    private readonly Stack<T[]> spares = new(2);

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T handler)
    {
        items.Add(handler);
        // The copy a dispatch takes is made here, when a handler is added (start-up, a level start), not by the first
        // dispatch that finds it too short, which may come in play.
        if (spares.Count == 0)
        {
            spares.Push(new T[Math.Max(4, items.Count * 2)]);
        }
        else if (spares.Peek().Length < items.Count)
        {
            spares.Pop();
            spares.Push(new T[items.Count * 2]);
        }
    }

    /// <summary>Removes the last entry equal to <paramref name="handler"/> (same method, same target).</summary>
    public void RemoveLast(T handler)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].Equals(handler))
            {
                items.RemoveAt(i);
                return;
            }
        }
    }

    public void Clear() => items.Clear();

    /// <summary>The handlers as they are now, in a spare array of at least <see cref="Count"/> entries; hand it back
    /// to <see cref="Return"/> after the walk.</summary>
    public T[] Snapshot()
    {
        T[] copy = spares.Count > 0 ? spares.Pop() : [];
        if (copy.Length < items.Count)
        {
            // Room to grow, so a list that gains a handler or two keeps its spares.
            copy = new T[Math.Max(4, items.Count * 2)];
        }
        items.CopyTo(copy);
        return copy;
    }

    /// <summary>Takes back an array of <see cref="Snapshot"/>, its first <paramref name="count"/> entries cleared.</summary>
    public void Return(T[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        spares.Push(copy);
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
}
