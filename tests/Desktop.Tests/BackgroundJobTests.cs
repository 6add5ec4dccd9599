using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>A job runs once per start, by a pool thread or by the thread that waits for it before the pool got to it.</summary>
public sealed class BackgroundJobTests
{
    private sealed class Echo : BackgroundJob
    {
        private int input;
        private int output = -1;
        public int Executions;

        public JobTicket Begin(int value)
        {
            input = value;
            output = -1;
            return Start();
        }

        public int Result
        {
            get
            {
                WaitAndThrowIfFailed();
                return output;
            }
        }

        protected override void Execute()
        {
            Interlocked.Increment(ref Executions);
            if (input < 0)
                throw new InvalidOperationException("refused " + input);
            output = input * 2;
        }
    }

    [Fact]
    public void Every_start_runs_once_with_its_own_input_whoever_runs_it()
    {
        // Waited for at once, many runs are taken by the waiter before the pool reaches them, and the pool then meets
        // items whose run is gone or is a newer one.
        var jobs = new[] { new Echo(), new Echo(), new Echo() };
        for (int i = 0; i < 3000; i++)
        {
            Echo job = jobs[i % jobs.Length];
            JobTicket ticket = job.Begin(i);
            if (i % 2 == 0)
                ticket.Wait();
            Assert.Equal(i * 2, job.Result);
        }
        Assert.True(SpinWait.SpinUntil(() => jobs.Sum(j => Volatile.Read(ref j.Executions)) >= 3000, TimeSpan.FromSeconds(10)));
        Thread.Sleep(50);
        Assert.Equal(3000, jobs.Sum(j => Volatile.Read(ref j.Executions)));
    }

    [Fact]
    public void A_failure_reaches_the_waiter_wherever_the_run_ran()
    {
        var job = new Echo();
        for (int i = 1; i <= 50; i++)
        {
            job.Begin(-i).Wait();
            var e = Assert.Throws<InvalidOperationException>(() => job.Result);
            Assert.Equal("refused " + -i, e.Message);
            job.Begin(i * 2);
            Assert.Equal(i * 4, job.Result);
        }
    }
}
