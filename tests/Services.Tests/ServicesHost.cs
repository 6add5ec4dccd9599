using Halvane.Caddow;
using Halvane.Engine;
using Halvane.Testing;

namespace Halvane.Services.Tests;

/// <summary>A headless world with the desktop services bound over its data folder, logging to memory.</summary>
internal sealed class ServicesHost : IDisposable
{
    /// <summary>With <paramref name="workerThreads"/> the services answer from worker threads, as in a window, though the clock is virtual.</summary>
    public ServicesHost(DesktopServiceOptions? options = null, string? dataFolder = null, bool workerThreads = false)
    {
        Host = TestHost.Create(dataFolder: dataFolder);
        MainThread.Capture();
        Options = options ?? new DesktopServiceOptions { FillRate = 1, LoadLatencySeconds = 0.5, StartDelaySeconds = 0.2, InterstitialSeconds = 2, RewardedSeconds = 3, AppOpenSeconds = 1, Seed = 7 };
        if (workerThreads)
        {
            Options.WorkerThreads = true;
        }
        Services = DesktopServices.Install(Options, DataFolder, Log);
    }

    public TestHost Host { get; }

    public DesktopServiceOptions Options { get; }

    public DesktopServices Services { get; }

    public MemoryLog Log { get; } = new();

    public string DataFolder => Host.World.App.DataFolder;

    /// <summary>Runs frames until <paramref name="done"/> holds, giving worker threads real time to deliver.</summary>
    public bool StepUntil(Func<bool> done, int seconds = 10)
    {
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && limit.Elapsed.TotalSeconds < seconds)
        {
            Host.Step();
            Thread.Yield();
        }
        return done();
    }

    /// <summary>Steps for <paramref name="seconds"/> of world time, then until the workers settle.</summary>
    public void Run(float seconds)
    {
        Host.Advance(seconds);
        for (int i = 0; i < 5; i++)
        {
            Thread.Sleep(5);
            Host.Step();
        }
    }

    public void Dispose()
    {
        foreach (SceneObject root in Host.World.Roots.ToArray())
        {
            Host.World.Destroy(root);
        }
        Host.Step();
        Services.Dispose();
        Host.Dispose();
    }
}
