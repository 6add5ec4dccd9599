using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The body of a scheduled call: one wait (some seconds, or the next frame), then the action. Pooled: the routine
/// runner disposes the body when the routine ends, which hands it back. Kept per thread, as a world's routines run on its one thread.</summary>
internal sealed class DelayStep : IEnumerator<Wait>
{
    // Per thread: a world's frames run on one thread, but worlds on other threads (plays side by side, parallel tests)
    // must not share one unlocked stack and hand one body to two routines.
    [ThreadStatic]
    private static Stack<DelayStep>? FreeSteps;

    // Bodies made ahead with the thread's first one: the popups of a level's end schedule several at once, and a pool
    // that only grows on demand would first grow there, in play.
    private const int MadeAhead = 16;

    private static Stack<DelayStep> Free => FreeSteps ??= MakeFree();

    private static Stack<DelayStep> MakeFree()
    {
        var free = new Stack<DelayStep>(MadeAhead * 2);
        for (int i = 0; i < MadeAhead; i++)
        {
            free.Push(new DelayStep());
        }
        return free;
    }

    private Action? action;
    private float delay;
    private bool nextFrame;
    private int state;
    private bool pooled;

    public Wait Current { get; private set; }

    object System.Collections.IEnumerator.Current => Current;

    /// <summary>A body that waits <paramref name="seconds"/> of game time (or one frame) and then runs <paramref name="action"/>.</summary>
    public static DelayStep Rent(Action action, float seconds, bool waitOneFrame)
    {
        DelayStep step = Free.Count > 0 ? Free.Pop() : new DelayStep();
        step.action = action;
        step.delay = seconds;
        step.nextFrame = waitOneFrame;
        step.state = 0;
        step.pooled = false;
        return step;
    }

    public bool MoveNext()
    {
        switch (state)
        {
            case 0:
                state = 1;
                Current = nextFrame ? Wait.NextFrame : Wait.Seconds(delay);
                return true;
            case 1:
                state = 2;
                action?.Invoke();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        if (pooled)
        {
            return;
        }
        pooled = true;
        action = null;
        Current = default;
        Free.Push(this);
    }
}
