using System.Runtime.CompilerServices;
using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>
/// The poses skeleton prototypes start in, built once per world for each skeleton, skin, animation and loop flag: every
/// level's template holds prototypes of the same characters, and warming their pictures ahead then poses none of them
/// again (a new player per prototype cost each level start kilobytes on the render thread), and a template built ahead
/// poses its prototypes on the thread pool. A built player is only read for its draw items, on the frames' thread. The pose is the one the data gave when first built; an edited skeleton
/// file shows in the instances (they build their own) and here from the next run on.
/// </summary>
internal sealed class StartPoses
{
    private static readonly ConditionalWeakTable<World, StartPoses> ByWorld = new();

    private readonly List<Entry> entries = new(4);

    /// <summary>The start pose of a prototype with these settings in <paramref name="world"/>, built the first time (on
    /// any thread: a template built ahead poses its prototypes on the pool); null when it has no skeleton.</summary>
    public static SkeletonPlayer? Of(World world, Behaviour prototype, SkeletonData? data, string path, string skin, string animation, bool loop)
    {
        StartPoses poses = ByWorld.GetValue(world, static _ => new StartPoses());
        if (poses.Find(data, path, skin, animation, loop, out SkeletonPlayer? found))
            return found;
        // Built outside the lock: the frames' thread must not wait for a pose the pool is building.
        var player = new SkeletonPlayer();
        // One that cannot be built is kept too (as none), so a broken prototype is not reported again at every level.
        SkeletonPlayer? built = player.Ensure(prototype, data, path, skin, animation, loop, world) ? player : null;
        // Its draw list is sized here too, before anyone else sees the player: the first warm-up then grows nothing.
        if (built is not null)
            _ = built.DrawItems(System.Numerics.Matrix4x4.Identity, Color.White);
        lock (poses.entries)
        {
            if (poses.FindLocked(data, path, skin, animation, loop, out found))
                return found;
            poses.entries.Add(new Entry(data, path, skin, animation, loop, built));
        }
        return built;
    }

    private bool Find(SkeletonData? data, string path, string skin, string animation, bool loop, out SkeletonPlayer? player)
    {
        lock (entries)
            return FindLocked(data, path, skin, animation, loop, out player);
    }

    private bool FindLocked(SkeletonData? data, string path, string skin, string animation, bool loop, out SkeletonPlayer? player)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (e.Data == data && e.Loop == loop && string.Equals(e.Path, path, StringComparison.Ordinal)
                && string.Equals(e.Skin, skin, StringComparison.Ordinal) && string.Equals(e.Animation, animation, StringComparison.Ordinal))
            {
                player = e.Player;
                return true;
            }
        }
        player = null;
        return false;
    }

    private sealed record Entry(SkeletonData? Data, string Path, string Skin, string Animation, bool Loop, SkeletonPlayer? Player);
}
