namespace Halvane.Engine;

/// <summary>Loads scene files (a list of root objects) into a world, all or nothing.</summary>
public static class SceneLoader
{
    /// <summary>
    /// Reads the scene at <paramref name="path"/> (content path, e.g. "Scenes/Main") and adds its roots to
    /// <paramref name="world"/> after the existing ones; when any problem is found nothing is added.
    /// Errors and warnings are also logged.
    /// </summary>
    public static SceneLoadResult Load(World world, string path)
    {
        var result = Build(world, path);
        AddRoots(world, result);
        return result;
    }

    /// <summary>
    /// The first half of <see cref="Load"/>: reads the scene and builds its objects (loading what they reference
    /// through the world's resources) without adding them, so no component code runs yet. Errors and warnings are
    /// logged. Any thread may build, as long as nothing else uses the world meanwhile.
    /// </summary>
    public static SceneLoadResult Build(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        ContentLoader.Install();
        var session = new LoadSession(new ContentPaths(world.Resources.ContentRoot), world.Resources);
        var roots = ContentLoader.FileOf(session, path, "scene") is { } full ? SceneBuilder.Build(session, full) : null;
        var result = new SceneLoadResult(session.Errors.HasErrors || roots is null ? [] : roots, session.Errors.Errors, session.Errors.Warnings);
        ContentLoader.Report(world.Logger, result.Errors, result.Warnings);
        return result;
    }

    /// <summary>The second half of <see cref="Load"/>: adds an accepted scene's roots to the world, in file order, on the
    /// thread that runs its frames (every OnCreate, then every OnEnable, now); a refused scene adds nothing.</summary>
    public static void AddRoots(World world, SceneLoadResult result)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(result);
        if (!result.Ok)
        {
            return;
        }
        foreach (var root in result.Roots)
        {
            world.AddRoot(root);
            world.Resources.Assets.Prepare(root);
        }
    }
}
