namespace Halvane.Engine;

/// <summary>A prototype object tree outside any world; <see cref="World.Instantiate(Template, Transform?)"/> copies it in.</summary>
public sealed class Template
{
    /// <summary>Wraps a prototype tree read from <paramref name="path"/>.</summary>
    public Template(SceneObject root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = root;
        Path = path;
    }

    /// <summary>The prototype's root object (its World is null).</summary>
    public SceneObject Root { get; }

    /// <summary>The content path it was read from.</summary>
    public string Path { get; }

    // The objects of the next instance, being copied on the thread pool (World.PrepareInstance).
    private Task<SceneObject>? copyAhead;

    /// <summary>Starts copying the tree on the thread pool for the next instance (no component code runs there).</summary>
    internal void CopyAhead(Microsoft.Extensions.Logging.ILogger log)
    {
        SceneObject root = Root;
        copyAhead ??= Task.Run(() => Cloner.Clone(root, log));
    }

    /// <summary>The copy made ahead (waiting for it if unfinished), handed out once; null when there is none.</summary>
    internal SceneObject? TakeCopy()
    {
        Task<SceneObject>? pending = copyAhead;
        copyAhead = null;
        if (pending is null)
        {
            return null;
        }
        try
        {
            return pending.Result;
        }
        catch (AggregateException)
        {
            // Copied again on the spot, where what goes wrong is reported.
            return null;
        }
    }
}
