namespace Halvane.Skeleton;

/// <summary>
/// Plays animations on numbered tracks and poses a skeleton with them. Higher tracks layer over lower ones;
/// a new animation on a track crossfades from the one it replaces over the entry's mix duration.
/// Track entries come from a pool of this state: one is recycled once it is replaced and no crossfade fades from it
/// (see <see cref="TrackEntry"/>), so setting animations allocates nothing once the pool has grown.
/// </summary>
public sealed class AnimationState
{
    // A crossfade chain longer than this only happens when animations are set faster than they can mix.
    private const int MaxMixDepth = 8;
    private const int WarmEntries = 6;

    private readonly BasePose basePose = new();
    private readonly Stack<TrackEntry> pool = new(WarmEntries * 2);
    private TrackEntry?[] tracks = new TrackEntry?[2];

    /// <summary>Creates a state for skeletons of <paramref name="data"/>.</summary>
    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        // Enough for two tracks each fading from one entry: the first animations set in play take no new object.
        for (int i = 0; i < WarmEntries; i++) pool.Push(new TrackEntry { Pooled = true });
    }

    public SkeletonData Data { get; }

    /// <summary>Mix duration given to entries set on a track that is already playing; 0.2 s unless changed.</summary>
    public float DefaultMix { get; set; } = 0.2f;

    /// <summary>Multiplies the time passed to <see cref="Update"/>; 0 freezes every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Number of track slots (at least one more than the highest track index set).</summary>
    public int TrackCount => tracks.Length;

    /// <summary>The entry playing on a track, or null.</summary>
    public TrackEntry? GetCurrent(int track) => (uint)track < (uint)tracks.Length ? tracks[track] : null;

    /// <summary>Plays the named animation on a track now; throws <see cref="SkeletonException"/> for an unknown name.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop) => SetAnimation(track, Data.GetAnimation(name), loop);

    /// <summary>Plays <paramref name="animation"/> on a track now, crossfading from what played there.</summary>
    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var entry = Rent(track, animation, loop, DefaultMix);
        Replace(track, entry);
        return entry;
    }

    /// <summary>Fades a track out to the tracks below it (or the setup pose) over <paramref name="mixDuration"/> seconds.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var entry = Rent(track, Animation.Empty, false, mixDuration);
        Replace(track, entry);
        return entry;
    }

    /// <summary>
    /// Queues the named animation after the last entry on a track: it starts once the entry before it has played
    /// <paramref name="delay"/> seconds, or when that entry ends for a delay of 0. Plays at once on an empty track.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay = 0f)
    {
        var animation = Data.GetAnimation(name);
        var last = Last(track);
        if (last == null) return SetAnimation(track, animation, loop);
        var entry = Rent(track, animation, loop, DefaultMix);
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Stops a track at once; the tracks below show through.</summary>
    public void ClearTrack(int track)
    {
        if ((uint)track < (uint)tracks.Length)
        {
            Release(tracks[track]);
            tracks[track] = null;
        }
    }

    /// <summary>Stops every track at once.</summary>
    public void ClearTracks()
    {
        for (int t = 0; t < tracks.Length; t++) Release(tracks[t]);
        Array.Clear(tracks);
    }

    /// <summary>Advances every track by <paramref name="delta"/> × <see cref="TimeScale"/> seconds, starting queued entries that are due.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        if (delta < 0f) delta = 0f;
        for (int t = 0; t < tracks.Length; t++)
        {
            var entry = tracks[t];
            if (entry == null) continue;
            Advance(entry, delta, 0);
            var next = entry.Next;
            if (next != null)
            {
                float start = next.Delay > 0f ? next.Delay : entry.Animation.Duration;
                if (entry.TrackTime >= start)
                {
                    entry.Next = null;
                    next.MixingFrom = entry;
                    next.TrackTime = entry.TrackTime - start;
                    next.MixTime = next.TrackTime;
                    tracks[t] = next;
                }
            }
        }
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/>: from the setup pose, each track in order blends its animations in.
    /// Bones and slots no track keys stay in the setup pose. Call <see cref="Skeleton.UpdateWorldTransform"/> after.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetToSetupPose();
        for (int t = 0; t < tracks.Length; t++)
        {
            var entry = tracks[t];
            if (entry == null) continue;
            basePose.Capture(skeleton);
            ApplyEntry(skeleton, entry, 1f);
        }
    }

    // The head of a crossfade chain weighs its mix alpha; the rest of the weight goes to what it fades from.
    private void ApplyEntry(Skeleton skeleton, TrackEntry entry, float weight)
    {
        float alpha = entry.MixAlpha;
        if (entry.MixingFrom != null && alpha < 1f) ApplyEntry(skeleton, entry.MixingFrom, weight * (1f - alpha));
        float w = weight * alpha;
        if (w > 0f) entry.Animation.Apply(skeleton, entry.AnimationTime, w, basePose);
    }

    private void Advance(TrackEntry entry, float delta, int depth)
    {
        entry.TrackTime += delta;
        var from = entry.MixingFrom;
        if (from == null) return;
        entry.MixTime += delta;
        // A finished crossfade (or one too deep to matter) lets go of what it faded from.
        if (entry.MixTime >= entry.MixDuration || depth >= MaxMixDepth)
        {
            entry.MixingFrom = null;
            Release(from);
        }
        else
        {
            Advance(from, delta, depth + 1);
        }
    }

    private void Replace(int track, TrackEntry entry)
    {
        if (track >= tracks.Length) Array.Resize(ref tracks, track + 1);
        var current = tracks[track];
        // With nothing playing there is nothing to fade from: the entry shows at full weight at once.
        if (current != null)
        {
            // What was queued after it will never play.
            Release(current.Next);
            current.Next = null;
            entry.MixingFrom = current;
        }
        tracks[track] = entry;
    }

    private TrackEntry Rent(int track, Animation animation, bool loop, float mixDuration)
    {
        var entry = pool.Count > 0 ? pool.Pop() : new TrackEntry();
        entry.Reset(track, animation, loop, mixDuration);
        return entry;
    }

    // Recycles an entry no longer reachable, with what it faded from and what was queued after it.
    private void Release(TrackEntry? entry)
    {
        while (entry != null && !entry.Pooled)
        {
            Release(entry.MixingFrom);
            var next = entry.Next;
            entry.MixingFrom = null;
            entry.Next = null;
            entry.Pooled = true;
            pool.Push(entry);
            entry = next;
        }
    }

    private TrackEntry? Last(int track)
    {
        var e = GetCurrent(track);
        if (e == null) return null;
        while (e.Next != null) e = e.Next;
        return e;
    }
}
