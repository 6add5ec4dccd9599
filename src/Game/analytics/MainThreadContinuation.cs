using Halvane.Core;
using Halvane.Engine;

namespace Halvane.Analytics;

/// <summary>Continues a service's task on the main thread: the services complete their tasks on
/// threads of their own, and what follows touches game state.</summary>
internal static class MainThreadContinuation
{
    /// <summary>Runs <paramref name="next"/> with the finished task on the main thread of the world
    /// current at the call (inline when the task is already finished); the result completes after it.</summary>
    public static Task Then(Task task, Action<Task> next)
    {
        World? world = World.Current;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Run()
        {
            if (task.IsFaulted)
            {
                VexoLogger.LogWarning("A service call failed: " + task.Exception?.GetBaseException().Message);
            }
            try
            {
                next(task);
                done.SetResult();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                VexoLogger.LogError("Handling a service answer failed: " + e.Message);
                done.SetException(e);
            }
        }
        if (task.IsCompleted)
        {
            Run();
        }
        else if (world is null)
        {
            task.ContinueWith(_ => Run(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        else
        {
            // Posted where the answer comes: under a virtual clock that is the frame loop, so the
            // continuation lands on the next frame rather than whenever a pool thread gets to it.
            task.ContinueWith(_ => world.Post(Run), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return done.Task;
    }
}
