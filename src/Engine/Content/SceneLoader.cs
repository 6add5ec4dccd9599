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
        ArgumentNullException.ThrowIfNull(world);
        ContentLoader.Install();
        var session = new LoadSession(new ContentPaths(world.Resources.ContentRoot), world.Resources);
        var roots = ContentLoader.FileOf(session, path, "scene") is { } full ? SceneBuilder.Build(session, full) : null;
        var result = new SceneLoadResult(session.Errors.HasErrors || roots is null ? [] : roots, session.Errors.Errors, session.Errors.Warnings);
        ContentLoader.Report(world.Logger, result.Errors, result.Warnings);
        if (result.Ok)
        {
            foreach (var root in result.Roots)
            {
                world.AddRoot(root);
                world.Resources.Assets.Prepare(root);
            }
        }
        return result;
    }
}
