/*
 * Measures what SerialExecutor.Enqueue allocates on the calling thread over 20 hand-overs, waiting
 * for each callback to run before the next is queued.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Halvane.Services.Tests;

public sealed class SerialExecutorTests
{
    [Fact]
    public void Handing_callbacks_to_a_worker_thread_allocates_nothing_once_warm()
    {
        var executor = new SerialExecutor(NullLogger.Instance);
        int runs = 0;
        Action run = () => Interlocked.Increment(ref runs);
        long bytes = 0;
        for (int i = 0; i < 20; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            executor.Enqueue(run);
            long after = GC.GetAllocatedBytesForCurrentThread();
            // The first two calls may allocate while things warm up, so 18 calls count. One
            // allocation in any of them fails the test.
            if (i >= 2)
            {
                bytes += after - before;
            }
            int expected = i + 1;
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref runs) == expected, 5000));
            // Lets the worker finish its drain, so the next call hands the executor to the pool again.
            SpinWait.SpinUntil(() => false, 5);
        }
        Assert.Equal(0, bytes);
    }
}
