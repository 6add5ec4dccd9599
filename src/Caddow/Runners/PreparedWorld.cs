using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// A world whose start scene is built but not running: no component code has run yet. Building may happen on
/// any thread (the windowed runner builds while its window opens); <see cref="Start"/>, on the thread that runs
/// the frames, adds the scene's roots (every OnCreate, then every OnEnable) and does what follows loading it,
/// so the lifecycle is the one of loading the scene there.
/// </summary>
public sealed class PreparedWorld : IDisposable
{
    private readonly Action<World> start;
    private bool started;

    /// <summary>The built world and what brings it to life.</summary>
    public PreparedWorld(World world, Action<World> start)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(start);
        World = world;
        this.start = start;
    }

    /// <summary>The world (its scene not yet in it until <see cref="Start"/>).</summary>
    public World World { get; }

    /// <summary>Brings the scene to life on the calling thread and hands the world over to the caller, who disposes it from then on.</summary>
    public World Start()
    {
        if (!started)
        {
            started = true;
            start(World);
        }
        return World;
    }

    /// <summary>The same world with <paramref name="after"/> run once it has started.</summary>
    public PreparedWorld Then(Action<World> after)
    {
        ArgumentNullException.ThrowIfNull(after);
        return new PreparedWorld(World, w =>
        {
            start(w);
            after(w);
        });
    }

    /// <summary>Ends a world that was never started (its run was given up before the first frame).</summary>
    public void Dispose()
    {
        if (!started)
        {
            started = true;
            World.Dispose();
        }
    }
}
