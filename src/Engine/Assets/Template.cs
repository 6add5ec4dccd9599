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

    /// <summary>
    /// Puts the objects of <paramref name="instance"/>, made from this template, back as the template has them: names,
    /// tags, layers, local transforms and layout, and the active flags below the root (the root's own flag is the
    /// caller's), object by object. Component fields are left as they are. False, with nothing changed, when the two
    /// trees do not have the same shape. Lets a holder use an instance again as if it were new, allocating nothing.
    /// </summary>
    public bool ResetObjects(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!SameShape(Root, instance))
        {
            return false;
        }
        Reset(Root, instance, isRoot: true);
        return true;
    }

    private static bool SameShape(SceneObject a, SceneObject b)
    {
        var ta = a.Transform;
        var tb = b.Transform;
        if (ta.ChildCount != tb.ChildCount || (a.RectTransform is null) != (b.RectTransform is null) || b.IsDestroyed)
        {
            return false;
        }
        for (var i = 0; i < ta.ChildCount; i++)
        {
            if (!SameShape(ta.GetChild(i).SceneObject, tb.GetChild(i).SceneObject))
            {
                return false;
            }
        }
        return true;
    }

    private static void Reset(SceneObject from, SceneObject to, bool isRoot)
    {
        to.Name = from.Name;
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.Transform.CopyLocalFrom(from.Transform);
        if (from.RectTransform is { } layout)
        {
            to.RectTransform!.CopyLayoutFrom(layout);
        }
        if (!isRoot)
        {
            to.SetActive(from.ActiveSelf);
        }
        for (var i = 0; i < from.Transform.ChildCount; i++)
        {
            Reset(from.Transform.GetChild(i).SceneObject, to.Transform.GetChild(i).SceneObject, isRoot: false);
        }
    }

    // The objects of the next instance, being copied on the thread pool (World.PrepareInstance).
    private InstanceCopy? copyAhead;

    /// <summary>Whether a copy for the next instance is under way or waiting to be taken.</summary>
    internal bool CopyingAhead => copyAhead is not null;

    /// <summary>Starts copying the tree on <paramref name="job"/> for the next instance (no component code runs there).</summary>
    internal void CopyAhead(InstanceCopy job, Microsoft.Extensions.Logging.ILogger log)
    {
        copyAhead = job;
        job.Start(Root, log);
    }

    /// <summary>Whether a copy made ahead is finished (a take then waits for nothing); for tests.</summary>
    internal bool CopyAheadDone => copyAhead?.IsCompleted == true;

    /// <summary>The copy made ahead (waiting for it if unfinished), handed out once, and the job that made it (free again);
    /// null when there is none.</summary>
    internal SceneObject? TakeCopy(out InstanceCopy? job)
    {
        job = copyAhead;
        copyAhead = null;
        // Copied again on the spot, where what goes wrong is reported, when the copy failed.
        return job?.Take();
    }
}
