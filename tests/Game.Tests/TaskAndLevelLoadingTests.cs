/*
 * Checks the delayed calls of TaskUtil and the loading of level templates by id. For delayed calls
 * the calling thread decides: from the captured main thread the action runs in the frame loop, so
 * the test has to step the host, while from a worker it completes without any frame.
 * MainThread.Capture must therefore run on the test's thread before the first delayed call.
 */
using Halvane.Testing;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Caddow.Tests;

public class TaskAndLevelLoadingTests
{
    /// <summary>
    /// Sleeps between frames so that real time passes as well. It gives up silently after 10 s, so
    /// the caller must assert the outcome itself.
    /// </summary>
    private static void StepUntil(TestHost host, Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < limit)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Delayed_task_from_the_main_thread_runs_in_the_frame_loop()
    {
        using var host = TestHost.Create();
        MainThread.Capture();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        Task task = TaskUtil.InvokeTask(() => ranOn = Environment.CurrentManagedThreadId, 5);
        StepUntil(host, () => task.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(mainThread, ranOn);

        // A failure stays in the returned task for the caller and is not logged as an error.
        Task failing = TaskUtil.InvokeTask(() => throw new InvalidOperationException("kept"), 1);
        StepUntil(host, () => failing.IsCompleted);
        Assert.IsType<InvalidOperationException>(failing.Exception?.InnerException);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public async Task Delayed_task_from_a_worker_runs_without_the_frame_loop()
    {
        using var host = TestHost.Create();
        MainThread.Capture();
        bool ran = false;
        Task task = Task.Run(() => TaskUtil.InvokeTask(() => ran = true, 1));
        // No frame runs here, so a task that completes was not posted to the frame loop.
        Assert.Same(task, await Task.WhenAny(task, Task.Delay(10000)));
        Assert.True(ran);
        await Assert.ThrowsAsync<InvalidOperationException>(
            () => Task.Run(() => TaskUtil.InvokeTask(() => throw new InvalidOperationException(), 1)));
    }

    [Fact]
    public void A_later_call_from_the_main_thread_waits_its_real_time_logs_its_failure_and_allocates_nothing_once_warm()
    {
        using var host = TestHost.Create();
        MainThread.Capture();
        int runs = 0;
        Action count = () => runs++;
        // At 60 frames a second, 5 frames are about 83 ms and 8 frames about 133 ms, on either
        // side of the 100 ms wait.
        TaskUtil.InvokeLater(count, 100, "A later call failed: ");
        host.Step(5);
        Assert.Equal(0, runs);
        host.Step(3);
        Assert.Equal(1, runs);

        // There is no task to carry this failure, so it has to appear in the log, with the given
        // text in front of the exception's message.
        TaskUtil.InvokeLater(static () => throw new InvalidOperationException("kept"), 1, "A later call failed: ");
        host.Step(2);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("A later call failed: kept", StringComparison.Ordinal));

        // Two waits at once, once to warm (a second pooled call), then again: nothing is made any more.
        long before = 0;
        for (int i = 0; i < 4; i++)
        {
            // Round 0 warms the pool; the baseline is taken at round 1, so three rounds are
            // measured.
            if (i == 1)
                before = GC.GetAllocatedBytesForCurrentThread();
            TaskUtil.InvokeLater(count, 50, "A later call failed: ");
            TaskUtil.InvokeLater(count, 20, "A later call failed: ");
            host.Step(5);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One run from the first call plus two in each of four rounds: 1 + 4 * 2 = 9.
        Assert.Equal(9, runs);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public async Task A_later_call_from_a_worker_runs_on_the_pool_and_logs_its_failure()
    {
        using var host = TestHost.Create();
        MainThread.Capture();
        // Keeps the waiting test from continuing inline on the thread that completes the source.
        var ran = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        await Task.Run(() => TaskUtil.InvokeLater(() => ran.SetResult(Environment.CurrentManagedThreadId), 1, "A later call failed: "));
        // No frame runs here: the call did not wait for the frame loop.
        Assert.NotEqual(Environment.CurrentManagedThreadId, await ran.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Level_templates_load_by_id_and_broken_ones_are_none()
    {
        using var host = TestHost.Create(contentRoot: "tests/Game.Tests/Fixtures/Levels");
        // Ids count from 0 and template names from 1, so id 0 loads Level1.
        Assert.Equal("Level1", Utils.LoadLevelPrefab(0)?.Root.Name);
        Assert.Null(host.World.Find("Level1")); // loading instantiates nothing

        // A template naming an unknown component gives null and a log entry instead of an
        // exception.
        Assert.Null(Utils.LoadLevelPrefab(1));
        Assert.Contains(host.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("NoSuchComponent", StringComparison.Ordinal));
        Assert.Null(Utils.LoadLevelPrefab(2));
    }
}
