using Halvane.Engine;

namespace Halvane.Services;

/// <summary>
/// The simulated services' timers, on the world's real clock (so headless runs, whose clock is
/// virtual, see the same delays): a frame system that hands each due action to its executor.
/// In a window an executor runs it on a worker thread, as a real SDK answers. Under a virtual clock
/// every answer runs here instead, on the main thread at the end of the frame it falls due in, in the
/// order it was queued, so a headless run is a pure function of its seeds.
/// </summary>
public sealed class NetworkScheduler : IFrameSystem
{
    private readonly Lock gate = new();
    private readonly List<(double Due, SerialExecutor Executor, Action Action)> pending = new();
    private readonly List<(SerialExecutor Executor, Action Action)> due = new();
    private readonly Queue<(SerialExecutor Executor, Action Action)> onMainThread = new();
    private readonly bool? workerThreads;
    private World? world;
    private double now;

    /// <summary>A scheduler that picks worker threads or the main thread by the world's clock, or as <paramref name="workerThreads"/> forces.</summary>
    public NetworkScheduler(bool? workerThreads = null) => this.workerThreads = workerThreads;

    /// <summary>True when answers run on the main thread at the end of a frame (under a virtual clock), not on worker threads.</summary>
    public bool OnMainThread { get; private set; }

    /// <summary>Starts timing on <paramref name="target"/>'s frames; attaching to a new world leaves the old one.</summary>
    public void Attach(World target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (ReferenceEquals(world, target))
        {
            return;
        }
        world?.RemoveSystem(this, FramePhase.EndOfFrame);
        world = target;
        lock (gate)
        {
            now = target.Time.RealTimeAsDouble;
            pending.Clear();
            onMainThread.Clear();
            OnMainThread = !(workerThreads ?? target.Time.Source is not VirtualClock);
        }
        target.AddSystem(this, FramePhase.EndOfFrame);
    }

    /// <summary>Runs <paramref name="action"/> through <paramref name="executor"/> once <paramref name="seconds"/> have passed; callable from any thread.</summary>
    public void After(double seconds, SerialExecutor executor, Action action)
    {
        AttachToCurrent();
        lock (gate)
        {
            pending.Add((now + Math.Max(0, seconds), executor, action));
        }
    }

    /// <summary>
    /// A task that <paramref name="answer"/> completes after <paramref name="seconds"/>, through
    /// <paramref name="executor"/>. Without a world to time it on, it answers on a worker thread at once.
    /// </summary>
    public Task<T> Answer<T>(double seconds, SerialExecutor executor, Func<T> answer)
    {
        ArgumentNullException.ThrowIfNull(executor);
        ArgumentNullException.ThrowIfNull(answer);
        AttachToCurrent();
        if (world is null)
        {
            return Task.Run(answer);
        }
        // Continuations run where the answer comes (a worker, or the main thread under a virtual clock),
        // so what the game posts back to its main thread lands at a frame the clock decides.
        var done = new TaskCompletionSource<T>();
        After(seconds, executor, () =>
        {
            try
            {
                done.SetResult(answer());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>Queues an executor's action for the end of this frame on the main thread; callable from any thread.</summary>
    internal void RunOnMainThread(SerialExecutor executor, Action action)
    {
        lock (gate)
        {
            onMainThread.Enqueue((executor, action));
        }
    }

    /// <summary>Releases the actions that are due; under a virtual clock runs them, and whatever they queue, before returning.</summary>
    public void Run(World world)
    {
        lock (gate)
        {
            now = world.Time.RealTimeAsDouble;
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].Due <= now)
                {
                    due.Add((pending[i].Executor, pending[i].Action));
                    pending.RemoveAt(i);
                    i--;
                }
            }
        }
        for (int i = 0; i < due.Count; i++)
        {
            due[i].Executor.Enqueue(due[i].Action);
        }
        due.Clear();
        while (true)
        {
            (SerialExecutor Executor, Action Action) next;
            lock (gate)
            {
                if (!onMainThread.TryDequeue(out next))
                {
                    break;
                }
            }
            next.Executor.RunNow(next.Action);
        }
    }

    /// <summary>Attaches to the current world when not yet attached to one.</summary>
    internal void AttachToCurrent()
    {
        if (world is null && World.Current is { } current)
        {
            Attach(current);
        }
    }
}
