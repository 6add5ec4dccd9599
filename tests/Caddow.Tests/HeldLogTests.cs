/*
 * Checks that HeldLog keeps messages back until Release, then passes them on in order.
 */
using Halvane.Engine;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Caddow.App.Tests;

public class HeldLogTests
{
    [Fact]
    public void Messages_wait_for_the_release_then_come_in_order_before_everything_after()
    {
        var inner = new MemoryLog();
        var held = new HeldLog(inner);
        Exception failure = new IOException("disk gone");

        held.LogWarning("first {Path}", "prefs.db");
        held.LogError(failure, "second");
        Assert.Empty(inner.Entries);

        // Written straight to the inner log before the release, so it comes first although it was
        // logged third.
        inner.LogInformation("main thread");
        held.Release();
        held.LogInformation("after");
        // A second release must not repeat the held messages; the exact list below would show them
        // twice.
        held.Release();

        Assert.Equal(
            [new LogEntry(LogLevel.Information, "main thread"), new LogEntry(LogLevel.Warning, "first prefs.db"),
             new LogEntry(LogLevel.Error, "second" + Environment.NewLine + failure), new LogEntry(LogLevel.Information, "after")],
            inner.Entries);
    }
}
