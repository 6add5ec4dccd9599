using System.Runtime.CompilerServices;
using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>
/// The poses skeleton prototypes start in, built once per world for each skeleton, skin, animation and loop flag: every
/// level's template holds prototypes of the same characters, and warming their pictures ahead then poses none of them
/// again (a new player per prototype cost each level start kilobytes on the render thread). A player here is only read
/// for its draw items, on the thread that asks. The pose is the one the data gave when first built; an edited skeleton
/// file shows in the instances (they build their own) and here from the next run on.
/// </summary>
internal sealed class StartPoses
{
    private static readonly ConditionalWeakTable<World, StartPoses> ByWorld = new();

    private readonly List<Entry> entries = new(4);

    /// <summary>The start pose of a prototype with these settings, built the first time; null when it has no skeleton.</summary>
    public static SkeletonPlayer? Of(Behaviour prototype, SkeletonData? data, string path, string skin, string animation, bool loop)
    {
        if (World.Current is not { } world)
            return null;
        StartPoses poses = ByWorld.GetValue(world, static _ => new StartPoses());
        List<Entry> entries = poses.entries;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (e.Data == data && e.Loop == loop && string.Equals(e.Path, path, StringComparison.Ordinal)
                && string.Equals(e.Skin, skin, StringComparison.Ordinal) && string.Equals(e.Animation, animation, StringComparison.Ordinal))
                return e.Player;
        }
        var player = new SkeletonPlayer();
        // One that cannot be built is kept too (as none), so a broken prototype is not reported again at every level.
        SkeletonPlayer? built = player.Ensure(prototype, data, path, skin, animation, loop) ? player : null;
        entries.Add(new Entry(data, path, skin, animation, loop, built));
        return built;
    }

    private sealed record Entry(SkeletonData? Data, string Path, string Skin, string Animation, bool Loop, SkeletonPlayer? Player);
}
