using System.Collections.Immutable;

namespace Halvane.Caddow;

/// <summary>Copy-on-write edits of an event's handler list: every change builds a new array, so a
/// dispatch that is walking the old one is never disturbed.</summary>
internal static class HandlerList
{
    public static ImmutableArray<T> Add<T>(ImmutableArray<T> list, T handler) where T : Delegate
        => list.Add(handler);

    /// <summary>Removes the last entry equal to <paramref name="handler"/> (same method, same target).</summary>
    public static ImmutableArray<T> RemoveLast<T>(ImmutableArray<T> list, T handler) where T : Delegate
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (list[i].Equals(handler))
            {
                return list.RemoveAt(i);
            }
        }
        return list;
    }
}
