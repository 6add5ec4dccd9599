using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>
/// The copy of a template's next instance made on the thread pool (<see cref="World.PrepareInstance"/>): started from
/// the frames' thread without allocating there (the job is kept by the world and used again once taken), waited for by
/// the <see cref="World.Instantiate(Template, Transform?)"/> that takes it. A copy that failed is none: the instance is
/// then copied on the spot, where what goes wrong is reported.
/// </summary>
internal sealed class InstanceCopy : BackgroundJob
{
    private SceneObject? source;
    private ILogger? log;
    private SceneObject? copy;

    public void Start(SceneObject root, ILogger logger)
    {
        source = root;
        log = logger;
        copy = null;
        Start();
    }

    protected override void Execute()
    {
        try
        {
            copy = Cloner.Clone(source!, log!);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            copy = null;
        }
    }

    /// <summary>The copy (waiting for it if unfinished), or none; the job may be started again afterwards.</summary>
    public SceneObject? Take()
    {
        Wait();
        SceneObject? made = copy;
        copy = null;
        source = null;
        log = null;
        return made;
    }
}
