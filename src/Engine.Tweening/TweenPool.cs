namespace Halvane.Tweening;

/// <summary>Free objects of one tween kind, reused so starting a tween allocates nothing once warm.</summary>
/// <remarks>
/// One pool per thread: a world and its tweens live on one thread, and two worlds on two threads (tests, tools) never share objects.
/// An empty pool makes a batch at once (as many as it has made so far, from <see cref="MinBatch"/> up to <see cref="MaxBatch"/>), so the objects of a kind lie
/// side by side in memory and the frame's pass over them reads memory in order rather than hopping between the game's other objects.
/// </remarks>
internal static class TweenPool<T> where T : TweenCore, new()
{
    private const int MaxBatch = 256;
    // A kind's first batch: a level start may run dozens of one kind at once, where a pool that had only doubled to
    // what earlier levels ran at once made another batch in that frame.
    private const int MinBatch = 64;

    [ThreadStatic]
    private static Stack<T>? Free;

    [ThreadStatic]
    private static int Made;

    /// <summary>Number of idle objects ready for reuse on this thread.</summary>
    internal static int Count => Free?.Count ?? 0;

    internal static T Take()
    {
        var pool = Free ??= new Stack<T>();
        if (pool.TryPop(out var item))
        {
            return item;
        }
        var batch = Math.Clamp(Made, MinBatch, MaxBatch);
        // Pushed last first, so they are handed out in the order they were made.
        var fresh = new T[batch];
        for (var i = 0; i < batch; i++)
        {
            fresh[i] = new T();
        }
        for (var i = batch - 1; i > 0; i--)
        {
            pool.Push(fresh[i]);
        }
        Made += batch;
        // Room for every object made to come back: a return that grew the stack would allocate in the frame a burst of
        // tweens ends, where the batch above belongs to the frame that started them.
        pool.EnsureCapacity(Made);
        return fresh[0];
    }

    internal static void Return(T item) => (Free ??= new Stack<T>()).Push(item);
}
