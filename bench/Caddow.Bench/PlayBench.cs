using BenchmarkDotNet.Attributes;
using Halvane.Caddow.App;

namespace Halvane.Bench;

/// <summary>
/// Plays Level 1 headless from the game's start-up (world, start scene, loading screen) to its win, with
/// the autoplay bot on the right policy, in a warmed process: the wall time of a play, to set against
/// the game time it stands for (printed at set-up; goal: at least 500 times faster than real time).
/// </summary>
[MemoryDiagnoser]
public class PlayBench
{
    private static readonly AutoplaySettings Settings = new() { FirstLevel = 1, LastLevel = 1, Policy = AutoplayPolicy.Right, Seed = 1, Linger = 0 };
    private string content = null!;

    [GlobalSetup]
    public void Setup()
    {
        content = ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("no content folder above the benchmark");
        double game = PlayLevel1();
        Console.WriteLine($"// PlayBench: one play is {game:0.00} s of game time to the win");
    }

    /// <summary>Plays Level 1 <paramref name="plays"/> times in this process and prints the median wall time of a play.</summary>
    public static void Loop(int plays)
    {
        var bench = new PlayBench();
        bench.Setup();
        var times = new double[plays];
        for (int i = 0; i < plays; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.PlayLevel1();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"play-loop: {plays} plays of Level 1, median {times[plays / 2]:0.0} ms, fastest {times[0]:0.0} ms");
    }

    /// <summary>One play of Level 1 to its win; returns the game seconds at the win.</summary>
    [Benchmark]
    public double PlayLevel1()
    {
        string data = Path.Combine(Path.GetTempPath(), "caddow-playbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var logger = new ConsoleLog { MinimumLevel = Microsoft.Extensions.Logging.LogLevel.Error };
            double won = double.NaN;
            var bot = new AutoplayBot(Settings, record => won = record.EndedAt);
            using (var root = new CompositionRoot(new CaddowOptions { Command = "autoplay", Headless = true }, content, data, logger))
            {
                AutoplayHeadless.Run(o => { o.Seed = Settings.Seed; return root.PrepareWorld(o); }, bot, new AutoplayFrameStats(), logger);
            }
            if (!bot.AllWon)
            {
                throw new InvalidOperationException("Level 1 was not won: " + bot.Records[0].Describe());
            }
            return won;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
