using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Halvane.Engine.Raylib;

/// <summary>
/// Runs work that no frame is waiting for (rasters made ahead, pictures parsed in the background) on a few threads of
/// its own at a lower OS priority. Under a software GL the frame is drawn by the GL's own threads on the same cores, and
/// a level's worth of rasters on the thread pool would otherwise slow every frame they overlap; at a lower priority they
/// use only what the drawing leaves. A frame that comes to need one of these tasks before it started runs it itself
/// (at the frame's priority) when it waits for it.
/// </summary>
internal sealed partial class BackgroundWork : TaskScheduler
{
    /// <summary>The process's background threads.</summary>
    public static readonly BackgroundWork Scheduler = new(Math.Max(2, Environment.ProcessorCount / 2));

    // Linux nice value: 10 gives a thread about a tenth of a core's share against one at 0.
    private const int Nice = 10;
    private const int PrioProcess = 0;

    private readonly BlockingCollection<Task> queue = new();
    private readonly int threads;

    private BackgroundWork(int threads)
    {
        this.threads = threads;
        for (int i = 0; i < threads; i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = "Caddow background " + i };
            thread.Start();
        }
    }

    /// <inheritdoc />
    public override int MaximumConcurrencyLevel => threads;

    /// <summary>Starts <paramref name="work"/> on a background thread.</summary>
    public static Task<T> Run<T>(Func<T> work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Scheduler);

    /// <summary>Starts <paramref name="work"/> on a background thread.</summary>
    public static Task Run(Action work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Scheduler);

    /// <inheritdoc />
    protected override void QueueTask(Task task) => queue.Add(task);

    /// <inheritdoc />
    /// <remarks>A thread waiting for a task not yet started runs it itself; the background thread that dequeues it later finds it done.</remarks>
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => TryExecuteTask(task);

    /// <inheritdoc />
    protected override IEnumerable<Task> GetScheduledTasks() => queue.ToArray();

    private void Work()
    {
        Lower();
        foreach (Task task in queue.GetConsumingEnumerable())
            TryExecuteTask(task);
    }

    private static void Lower()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            // On Linux a thread's nice value is its own: the thread id names just this thread.
            _ = setpriority(PrioProcess, gettid(), Nice);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it the work runs at the usual priority.
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int setpriority(int which, int who, int prio);

    [LibraryImport("libc.so.6")]
    private static partial int gettid();
}
