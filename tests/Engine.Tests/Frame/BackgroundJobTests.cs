/*
 * Checks who does the run of a BackgroundJob when the pool is slow to begin it. CountingJob hands
 * its work items to a HeldQueue rather than to the pool, and each test plays the pool's part by
 * executing entries by hand at a moment it picks. The run counter and the recorded thread then
 * show which side did the work and that no run was done twice.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class BackgroundJobTests
{
    // Runs are held here, as by a pool too busy to begin them, until the test hands them out.
    private sealed class HeldQueue
    {
        public readonly List<IThreadPoolWorkItem> Entries = [];

        public void Add(IThreadPoolWorkItem item)
        {
            lock (Entries)
                Entries.Add(item);
        }
    }

    private sealed class CountingJob(HeldQueue queue, bool fails = false) : BackgroundJob(queue.Add)
    {
        private int runs;

        public int Runs => Volatile.Read(ref runs);

        public int LastThread { get; private set; }

        public JobTicket Begin() => Start();

        public void Take() => WaitAndThrowIfFailed(runHere: true);

        protected override void Execute()
        {
            // Counted before the throw, so a failed run shows in Runs too.
            Interlocked.Increment(ref runs);
            LastThread = Environment.CurrentManagedThreadId;
            if (fails)
                throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public async Task A_wait_that_may_run_it_does_the_run_itself_when_the_pool_never_begins_it()
    {
        var queue = new HeldQueue();
        var job = new CountingJob(queue);
        JobTicket ticket = job.Begin();

        // On its own thread, so that a wait that blocks fails the test instead of hanging it.
        Task<int> waiter = Task.Factory.StartNew(() =>
        {
            ticket.RunOrWait();
            return Environment.CurrentManagedThreadId;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        int waitedOn = await waiter.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(ticket.IsCompleted);
        Assert.Equal(1, job.Runs);
        Assert.Equal(waitedOn, job.LastThread);
        // The pool's turn comes late: the run is not done twice.
        ((IThreadPoolWorkItem)queue.Entries.Single()).Execute();
        Assert.Equal(1, job.Runs);
    }

    [Fact]
    public void A_late_queue_entry_does_the_next_run_once_and_its_own_entry_nothing()
    {
        var queue = new HeldQueue();
        var job = new CountingJob(queue);
        JobTicket first = job.Begin();
        job.Take();
        JobTicket second = job.Begin();
        Assert.True(first.IsCompleted);
        Assert.False(second.IsCompleted);

        // An entry stands for the job, not for the run that queued it. Take already did the first
        // run, so this leftover entry does the second one and Runs goes from 1 to 2; entry 1 then
        // finds nothing to do.
        queue.Entries[0].Execute();
        Assert.True(second.IsCompleted);
        Assert.Equal(2, job.Runs);
        queue.Entries[1].Execute();
        second.RunOrWait();
        Assert.Equal(2, job.Runs);
    }

    [Fact]
    public void A_run_done_by_the_waiter_rethrows_what_it_threw_there()
    {
        var queue = new HeldQueue();
        var job = new CountingJob(queue, fails: true);
        job.Begin();

        Assert.Throws<InvalidOperationException>(job.Take);
        Assert.True(job.IsCompleted);
        Assert.False(job.IsCompletedSuccessfully);
        // A run that threw still counts as done: the late entry neither repeats it nor throws
        // here.
        queue.Entries[0].Execute();
        Assert.Equal(1, job.Runs);
    }
}
