namespace Halvane.Engine.Tests.Core;

/// <summary>A headless world on a virtual clock with an in-memory log.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(Action<WorldOptions>? configure = null)
    {
        var options = new WorldOptions { Clock = Clock, Logger = Log, Seed = 1234, ContentRoot = Path.GetTempPath() };
        configure?.Invoke(options);
        World = new World(options);
    }

    public VirtualClock Clock { get; } = new();

    public MemoryLog Log { get; } = new();

    public World World { get; }

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        World.Frame();
    }

    public void Frames(int count, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(seconds);
        }
    }

    public SceneObject Root(string name)
    {
        var obj = new SceneObject(name);
        World.AddRoot(obj);
        return obj;
    }

    public void Dispose() => World.Dispose();
}
