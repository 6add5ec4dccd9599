using Halvane.Testing;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Caddow.Tests;

public class TaskAndLevelLoadingTests
{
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
    public void Level_templates_load_by_id_and_broken_ones_are_none()
    {
        using var host = TestHost.Create(contentRoot: "tests/Game.Tests/Fixtures/Levels");
        Assert.Equal("Level1", Utils.LoadLevelPrefab(0)?.Root.Name);
        Assert.Null(host.World.Find("Level1")); // loading instantiates nothing

        Assert.Null(Utils.LoadLevelPrefab(1));
        Assert.Contains(host.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("NoSuchComponent", StringComparison.Ordinal));
        Assert.Null(Utils.LoadLevelPrefab(2));
    }
}
