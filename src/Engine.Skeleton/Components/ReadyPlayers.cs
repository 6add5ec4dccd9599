using System.Runtime.CompilerServices;
using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>
/// Skeletons built on the thread pool for the prototypes of a template read ahead, each waiting for a copy of one with
/// the same data, skin, animation and loop flag to enter the world: that copy takes one in its OnCreate (on the frames'
/// thread, as before) instead of building its skeleton, animation state and draw list there. A skeleton waiting is in
/// the pose a build on the spot starts in; one built from data since replaced (an edited file) is never taken.
/// </summary>
internal sealed class ReadyPlayers
{
    // A level's template holds one prototype per character it shows; a few of the same kind read ahead and not
    // played (a level read again after an edit) are all that waits, so memory stays bounded.
    private const int MostWaiting = 8;

    private static readonly ConditionalWeakTable<World, ReadyPlayers> ByWorld = new();

    private readonly List<Entry> entries = new(16);

    /// <summary>Builds one for a prototype with these settings in <paramref name="world"/> (any thread); nothing waits when it cannot be built.</summary>
    public static void Add(World world, Behaviour prototype, SkeletonData? data, string path, string skin, string animation, bool loop)
    {
        var player = new SkeletonPlayer();
        if (!player.TryBuildQuietly(prototype, data, path, skin, animation, loop, world))
            return;
        ReadyPlayers ready = ByWorld.GetValue(world, static _ => new ReadyPlayers());
        lock (ready.entries)
        {
            int same = 0;
            for (int i = 0; i < ready.entries.Count; i++)
            {
                if (ready.entries[i].Matches(player.Data!, skin, animation, loop))
                    same++;
            }
            if (same < MostWaiting)
                ready.entries.Add(new Entry(player.Data!, skin, animation, loop, player));
        }
    }

    /// <summary>One waiting for this data and these settings, taken out (the oldest first); null when none waits. Allocates nothing.</summary>
    public static SkeletonPlayer? Take(World world, SkeletonData data, string skin, string animation, bool loop)
    {
        if (!ByWorld.TryGetValue(world, out ReadyPlayers? ready))
            return null;
        lock (ready.entries)
        {
            for (int i = 0; i < ready.entries.Count; i++)
            {
                Entry e = ready.entries[i];
                if (e.Matches(data, skin, animation, loop))
                {
                    ready.entries.RemoveAt(i);
                    return e.Player;
                }
            }
        }
        return null;
    }

    private sealed record Entry(SkeletonData Data, string Skin, string Animation, bool Loop, SkeletonPlayer Player)
    {
        public bool Matches(SkeletonData data, string skin, string animation, bool loop) =>
            ReferenceEquals(Data, data) && Loop == loop && string.Equals(Skin, skin, StringComparison.Ordinal)
            && string.Equals(Animation, animation, StringComparison.Ordinal);
    }
}
