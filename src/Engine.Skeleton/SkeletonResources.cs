using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;

namespace Halvane.Skeleton;

/// <summary>Teaches a <see cref="Halvane.Engine.ResourceStore"/> to load <see cref="SkeletonData"/> from <c>*.skel.yaml</c> files.</summary>
public static class SkeletonResources
{
    private static readonly ConditionalWeakTable<Halvane.Engine.ResourceStore, SkeletonFileCache> Registered = new();

    /// <summary>
    /// Registers the skeleton loader on <paramref name="store"/> (once; later calls do nothing), so
    /// <c>Resources.Load&lt;SkeletonData&gt;("Characters/Hero/hero")</c> reads <c>content/Characters/Hero/hero.skel.yaml</c>.
    /// Problems go to <paramref name="log"/> (the current world's logger when null) and the load gives null.
    /// </summary>
    public static void Register(Halvane.Engine.ResourceStore store, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        lock (Registered)
        {
            if (Registered.TryGetValue(store, out _)) return;
            var cache = new SkeletonFileCache(log);
            Registered.Add(store, cache);
            store.RegisterLoader<SkeletonData>(cache.Load);
            // Parsed files are shared by every later instance, so their attachment pictures (a face swapped in by
            // a timeline, a skin not worn yet) must outlive a level's unloading.
            store.KeepAssetsOf(cache);
        }
    }
}
