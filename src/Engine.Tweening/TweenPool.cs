namespace Halvane.Tweening;

/// <summary>Free objects of one tween kind, reused so starting a tween allocates nothing once warm.</summary>
/// <remarks>One pool per thread: a world and its tweens live on one thread, and two worlds on two threads (tests, tools) never share objects.</remarks>
internal static class TweenPool<T> where T : TweenCore, new()
{
    [ThreadStatic]
    private static Stack<T>? free;

    /// <summary>Number of idle objects ready for reuse on this thread.</summary>
    internal static int Count => free?.Count ?? 0;

    internal static T Take() => free != null && free.TryPop(out var item) ? item : new T();

    internal static void Return(T item) => (free ??= new Stack<T>()).Push(item);
}
