namespace Halvane.Engine.Raylib;

/// <summary>
/// Objects of one kind kept for reuse once their work is done (raster and glyph-sheet jobs, strip uploads), so that
/// starting the next piece of work in play allocates nothing. Safe from any thread.
/// </summary>
internal static class KeptObjects<T>
    where T : class
{
    // Room for as many as a level's warm-up has under way at once, so keeping one never grows the stack in play.
    private static readonly Stack<T> Free = new(64);

    /// <summary>A kept object, or null when none is left (the caller makes one).</summary>
    public static T? Take()
    {
        lock (Free)
            return Free.Count > 0 ? Free.Pop() : null;
    }

    /// <summary>Keeps <paramref name="item"/> for the next <see cref="Take"/>; nothing else may use it afterwards.</summary>
    public static void Keep(T item)
    {
        lock (Free)
            Free.Push(item);
    }
}
