using Halvane.Caddow.App;
using Xunit;

namespace Halvane.Caddow.Tests;

/// <summary>The start-up JIT diagnostic lists what its thread compiles once the window is open, and nothing of other threads.</summary>
public sealed class StartupJitLogTests
{
    // Value types nobody else makes lists of: a list over one is compiled on first use, never ahead of time.
    private readonly record struct OnWatched(int Value);

    private readonly record struct OnOther(int Value);

    [Fact]
    public async Task What_the_watched_thread_compiles_after_the_window_opened_is_listed_by_name_and_other_threads_are_left_out()
    {
        using StartupJitLog? log = StartupJitLog.Start();
        Assert.NotNull(log);
        // Compiled before the window: not counted (the pause keeps the two apart on the event clock).
        Assert.Single(new List<OnOther> { new(1) });
        Thread.Sleep(50);
        log.WindowOpened();
        // A thread of its own: a task waited for could run inline on this one.
        var other = new Thread(() => new List<OnOther>(4) { new(2) }.Contains(new(2)));
        other.Start();
        other.Join();
        Assert.Single(new List<OnWatched> { new(3) });

        var output = new StringWriter();
        await log.FirstFrameShown(output).WaitAsync(TimeSpan.FromSeconds(30));
        string text = output.ToString();
        Assert.StartsWith("first-frame-jit-count=", text, StringComparison.Ordinal);
        Assert.Contains(nameof(OnWatched), text, StringComparison.Ordinal);
        Assert.DoesNotContain(nameof(OnOther), text, StringComparison.Ordinal);
        Assert.Matches(@"  jit \d+\.\d\d ms System\.Collections\.Generic\.List`1\[[^\]]*OnWatched\]::", text);
    }
}
