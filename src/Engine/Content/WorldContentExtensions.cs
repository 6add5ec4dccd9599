namespace Halvane.Engine;

/// <summary>Scene loading on a <see cref="World"/>.</summary>
public static class WorldContentExtensions
{
    /// <summary>Loads the scene at a content path ("Scenes/Main") into the world; nothing is added when it is refused.</summary>
    public static SceneLoadResult LoadScene(this World world, string path) => SceneLoader.Load(world, path);
}
