using Halvane.Engine;

namespace Halvane.Services;

/// <summary>The simulated services' timers, on the world's real clock (so headless runs, whose clock
/// is virtual, see the same delays): a frame system that hands each due action to its executor,
/// which runs it on a worker thread.</summary>
public sealed class NetworkScheduler : IFrameSystem
{
    private readonly Lock gate = new();
    private readonly List<(double Due, SerialExecutor Executor, Action Action)> pending = new();
    private readonly List<(SerialExecutor Executor, Action Action)> due = new();
    private World? world;
    private double now;

    /// <summary>Starts timing on <paramref name="target"/>'s frames; attaching to a new world leaves the old one.</summary>
    public void Attach(World target)
    {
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
        }
        target.AddSystem(this, FramePhase.EndOfFrame);
    }

    /// <summary>Runs <paramref name="action"/> through <paramref name="executor"/> once <paramref name="seconds"/> have passed; callable from any thread.</summary>
    public void After(double seconds, SerialExecutor executor, Action action)
    {
        lock (gate)
        {
            pending.Add((now + Math.Max(0, seconds), executor, action));
        }
    }

    /// <summary>Releases the actions that are due.</summary>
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
    }
}
