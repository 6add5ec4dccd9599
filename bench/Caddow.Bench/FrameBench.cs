using BenchmarkDotNet.Attributes;
using Halvane.Engine;

namespace Halvane.Bench;

/// <summary>One headless frame of a scene of 1,000 objects with three updating behaviours each.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private World world = null!;
    private VirtualClock clock = null!;

    [GlobalSetup]
    public void Setup()
    {
        clock = new VirtualClock();
        world = new World(new WorldOptions { Clock = clock, Seed = 1, ContentRoot = Path.GetTempPath() });
        for (var i = 0; i < 1000; i++)
        {
            var obj = new SceneObject("Object " + i);
            obj.AddComponent<BenchMover>();
            obj.AddComponent<BenchCounter>();
            obj.AddComponent<BenchMover>().Speed = -1f;
            world.AddRoot(obj);
        }
        for (var i = 0; i < 120; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>Advances the virtual clock by 1/60 s and runs one frame.</summary>
    [Benchmark]
    public void Frame() => Step();

    private void Step()
    {
        clock.Advance(1.0 / 60.0);
        world.Frame();
    }
}
