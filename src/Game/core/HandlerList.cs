using System.Buffers;

namespace Halvane.Caddow;

/// <summary>An event's handlers in order of addition, edited in place. A dispatch walks a copy taken when it
/// began (from a shared array pool), so handlers that subscribe or unsubscribe never disturb it, and neither
/// edits nor dispatches allocate once the pool and the list have grown.</summary>
internal sealed class HandlerList<T> : IReadOnlyList<T>
    where T : Delegate
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T handler) => items.Add(handler);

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

    /// <summary>The handlers as they are now, in a pooled array of at least <see cref="Count"/> entries; hand it back
    /// to <see cref="Return"/> after the walk.</summary>
    public T[] Snapshot()
    {
        T[] copy = ArrayPool<T>.Shared.Rent(items.Count);
        items.CopyTo(copy);
        return copy;
    }

    public static void Return(T[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        ArrayPool<T>.Shared.Return(copy);
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
}
