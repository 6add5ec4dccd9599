/*
 * Builds a World from a headless host's options and lets a test run it frame by frame through
 * Frame and Frames. Disposing it disposes the World.
 */
namespace Halvane.Engine.Tests.Core;

/// <summary>A headless world on a virtual clock with an in-memory log.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(Action<WorldOptions>? configure = null)
    {
        // Log is already set here, because property initializers run before the constructor body.
        Host = new HeadlessHost(Log);
        WorldOptions options = Host.CreateOptions();
        options.Seed = 1234;
        options.ContentRoot = Path.GetTempPath();
        // Runs after the defaults, so a test can override the seed or content root, but before the
        // World is built from them.
        configure?.Invoke(options);
        World = new World(options);
    }

    public HeadlessHost Host { get; }

    public VirtualClock Clock => Host.Clock;

    public MemoryLog Log { get; } = new();

    public World World { get; }

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        Host.Step(World, seconds);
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
