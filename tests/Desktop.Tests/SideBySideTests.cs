/*
 * Checks how SideBySide.For shares indexes between the calling thread and its helpers, and what an
 * exception does to the rest. Two tests pass held.Add as the starter, so helpers run only when the
 * test calls them.
 */
using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

public sealed class SideBySideTests
{
    [Fact]
    public void The_caller_does_every_index_when_the_pool_never_begins_a_helper()
    {
        var held = new List<Action>();
        var threads = new int[6];

        SideBySide.For(threads.Length, 5, i => threads[i] = Environment.CurrentManagedThreadId, held.Add);

        Assert.All(threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
        Assert.Equal(5, held.Count);
        // The helpers' turn comes late: there is nothing left for them.
        held.ForEach(h => h());
        Assert.All(threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void Every_index_is_done_once_with_helpers_on_the_pool()
    {
        var runs = new int[500];

        // Interlocked because bodies may run on several threads at once, where a plain increment
        // could lose a count.
        SideBySide.For(runs.Length, 5, i => Interlocked.Increment(ref runs[i]));

        Assert.All(runs, r => Assert.Equal(1, r));
    }

    [Fact]
    public void A_failing_index_is_rethrown_and_stops_what_is_not_started()
    {
        var held = new List<Action>();
        int done = 0;

        var e = Assert.Throws<InvalidOperationException>(() => SideBySide.For(10, 2, i =>
        {
            if (i == 3)
                throw new InvalidOperationException("slice 3");
            done++;
        }, held.Add));

        Assert.Equal("slice 3", e.Message);
        held.ForEach(h => h());
        // Indexes 0, 1 and 2 count, 3 throws, and 4 to 9 stay undone even when the held helpers
        // run afterwards.
        Assert.Equal(3, done);
    }
}
