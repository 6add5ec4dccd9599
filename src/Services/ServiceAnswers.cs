using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>
/// How a simulated service that answers with a task (the analytics dependency check, remote
/// configuration) answers: after a latency on the scheduler's clock and through its own executor, so
/// the answer comes from a worker thread in a window and at a frame the virtual clock decides in a
/// headless run. Without a scheduler it answers on a worker thread at once.
/// </summary>
public sealed class ServiceAnswers
{
    private readonly NetworkScheduler? scheduler;
    private readonly SerialExecutor? executor;
    private readonly double latencySeconds;

    /// <summary>Answers through <paramref name="scheduler"/> after <paramref name="latencySeconds"/>.</summary>
    public ServiceAnswers(NetworkScheduler? scheduler, double latencySeconds, ILogger logger)
    {
        this.scheduler = scheduler;
        executor = scheduler is null ? null : new SerialExecutor(logger, scheduler);
        this.latencySeconds = latencySeconds;
    }

    /// <summary>Answers at once on a worker thread (no clock to time the answer on).</summary>
    public static ServiceAnswers Immediate { get; } = new(null, 0, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);

    /// <summary>A task that <paramref name="answer"/> completes after the latency.</summary>
    public Task<T> Later<T>(Func<T> answer)
        => scheduler is null ? Task.Run(answer) : scheduler.Answer(latencySeconds, executor!, answer);

    /// <summary>A task that <paramref name="work"/> completes after the latency.</summary>
    public Task Later(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Later(() =>
        {
            work();
            return true;
        });
    }
}
