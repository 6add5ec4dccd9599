/*
 * Checks that actions given to World.Post are held until a frame runs them, on the thread that
 * runs the frame. An action posted while such a batch is running is left for the frame after it.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class PostTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void Posted_actions_from_other_threads_run_on_the_main_thread_at_the_next_frame()
    {
        var main = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 250; i++)
            {
                t.World.Post(() => ran.Add(Environment.CurrentManagedThreadId));
            }
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());
        // The joined threads have posted 4 × 250 = 1000 actions by now, and none has run. A plain
        // list is enough because the actions add to it from one thread.
        Assert.Empty(ran);
        t.Frame();
        Assert.Equal(1000, ran.Count);
        Assert.All(ran, id => Assert.Equal(main, id));
    }

    [Fact]
    public void An_action_posted_while_posted_actions_run_waits_for_the_following_frame()
    {
        var order = new List<string>();
        t.World.Post(() =>
        {
            order.Add("first");
            t.World.Post(() => order.Add("second"));
        });
        t.Frame();
        Assert.Equal(["first"], order);
        t.Frame();
        Assert.Equal(["first", "second"], order);
    }
}
