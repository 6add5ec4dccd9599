/*
 * Checks that MemoryLog loses no entry when several threads log at once, stores the formatted text
 * instead of the template, and folds an exception's message into the entry.
 */
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class MemoryLogTests
{
    [Fact]
    public void Entries_keep_level_and_message_from_many_threads()
    {
        var log = new MemoryLog();
        Parallel.For(0, 8, i =>
        {
            for (var n = 0; n < 500; n++)
            {
                log.LogWarning("thread {I} line {N}", i, n);
            }
        });
        // 8 × 500 = 4000, so a write lost between threads would show in the count.
        Assert.Equal(4000, log.Count);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.Contains(new LogEntry(LogLevel.Warning, "thread 3 line 499"), log.Entries);
        Assert.True(log.Contains("line 7", LogLevel.Warning));
        // Text and level must match in the same entry.
        Assert.False(log.Contains("line 7", LogLevel.Error));
        log.Clear();
        Assert.Equal(0, log.Count);
    }

    [Fact]
    public void Exceptions_are_kept_with_the_message()
    {
        var log = new MemoryLog();
        log.LogError(new InvalidOperationException("inner cause"), "outer");
        Assert.Contains("inner cause", Assert.Single(log.Entries).Message);
    }
}
