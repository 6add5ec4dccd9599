using Xunit;

namespace Halvane.Caddow.App.Tests;

// Plays in this process: alone, since the game's statics (the current world, the platform services) are the process's.
[Collection(nameof(ReliabilityCampaignTests))]
public sealed class AutoplayInProcessTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"));

    public AutoplayInProcessTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void Plays_one_after_another_in_one_process_with_the_pool_busy_print_the_same_lines()
    {
        // Every pool thread spinning, as on a loaded machine: a service answer that waited for a pool
        // thread would land many game seconds late (the headless clock runs far ahead of the wall), and
        // state one play left in statics would show in the next. Neither may change what a play prints.
        using var release = new ManualResetEventSlim();
        ThreadPool.GetMinThreads(out int workers, out _);
        for (int i = 0; i < workers; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static r =>
            {
                var spin = new SpinWait();
                while (!r.IsSet)
                {
                    spin.SpinOnce(sleep1Threshold: -1);
                }
            }, release, preferLocal: false);
        }
        var outputs = new List<string>();
        try
        {
            for (int play = 0; play < 3; play++)
            {
                string folder = Path.Combine(temp, "data" + play);
                var options = new CaddowOptions { Command = "autoplay", Headless = true, DataDir = folder };
                options.Extra.AddRange(["--levels", "1-5", "--policy", "random", "--seed", "2", "--ads-seed", "2"]);
                var output = new StringWriter();
                int code = AutoplayCommand.Run(options, CaddowProcess.ContentRoot, output);
                string text = output.ToString().Replace(folder, "<data>", StringComparison.Ordinal);
                Assert.True(code == 0, $"play {play + 1}:\n{text}");
                outputs.Add(text);
            }
        }
        finally
        {
            release.Set();
        }
        Assert.Equal(5, outputs[0].Split('\n').Count(l => l.StartsWith("level ", StringComparison.Ordinal)));
        Assert.Equal(outputs[0], outputs[1]);
        Assert.Equal(outputs[0], outputs[2]);
    }
}
