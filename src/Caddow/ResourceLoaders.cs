using Halvane.Engine;
using Halvane.Skeleton;

namespace Halvane.Caddow.App;

/// <summary>The content kinds beyond the engine's own that the game loads; one list for the game and for check.</summary>
public static class ResourceLoaders
{
    /// <summary>Teaches <paramref name="store"/> every extra kind (skeletons).</summary>
    public static void Register(ResourceStore store) => SkeletonResources.Register(store);
}
