using Halvane.Engine;

namespace Halvane.Tweening.Tests;

/// <summary>A headless world on a virtual clock, stepped in whole frames.</summary>
internal sealed class WorldFixture : IDisposable
{
    public WorldFixture(int seed = 7)
    {
        World = new World(new WorldOptions { Clock = Clock, Seed = seed, Logger = Log });
        World.Frame();
    }

    public VirtualClock Clock { get; } = new();

    public MemoryLog Log { get; } = new();

    public World World { get; }

    public float Time => World.Time.Time;

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> more have passed.</summary>
    public void Run(double seconds, double step = 0.02)
    {
        var frames = (int)Math.Round(seconds / step);
        for (var i = 0; i < frames; i++)
        {
            Frame(step);
        }
    }

    public void Frame(double seconds)
    {
        Clock.Advance(seconds);
        World.Frame();
    }

    public SceneObject Object(string name, bool rect = false)
    {
        var obj = new SceneObject(name, rect);
        World.AddRoot(obj);
        return obj;
    }

    public void Dispose() => World.Dispose();
}
