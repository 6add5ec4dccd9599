namespace Halvane.Skeleton;

/// <summary>One animation playing (or queued) on a track of an <see cref="AnimationState"/>.</summary>
/// <remarks>Entries are pooled by their state: a handed-out entry stays valid until it is replaced (a newer entry set on
/// its track, its track cleared, or, while queued, dropped by a newer set) and no crossfade still fades from it. After that
/// the state may hand the same object out again as a new entry, so do not keep one past that point.</remarks>
public sealed class TrackEntry
{
    internal TrackEntry()
    {
        Animation = Animation.Empty;
    }

    /// <summary>The track this entry plays on.</summary>
    public int TrackIndex { get; private set; }

    /// <summary>The animation played (<see cref="Animation.Empty"/> for an empty entry).</summary>
    public Animation Animation { get; private set; }

    /// <summary>Whether the animation wraps at its end instead of holding the last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds this entry has played, unwrapped (keeps growing while looping).</summary>
    public float TrackTime { get; set; }

    /// <summary>Seconds over which this entry crossfades in from the entry it replaced; 0 switches at once.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the crossfade done so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>For a queued entry: seconds the entry before it plays before this one starts (0 = when it ends).</summary>
    public float Delay { get; internal set; }

    /// <summary>The entry this one is fading in over, while the crossfade lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>True once the animation has played to its end at least once.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    /// <summary>Whether this is an empty entry fading the track out.</summary>
    public bool IsEmpty => ReferenceEquals(Animation, Animation.Empty);

    /// <summary>The time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0f) return 0f;
            if (Loop) return TrackTime % d;
            return MathF.Min(TrackTime, d);
        }
    }

    // Back in its state's pool: reachable from no track, queue or crossfade.
    internal bool Pooled { get; set; }

    internal void Reset(int trackIndex, Animation animation, bool loop, float mixDuration)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        MixDuration = mixDuration;
        TrackTime = 0f;
        MixTime = 0f;
        Delay = 0f;
        MixingFrom = null;
        Next = null;
        Pooled = false;
    }

    /// <summary>Crossfade progress 0..1 (1 once done, or with no entry to fade from).</summary>
    public float MixAlpha => MixingFrom == null || MixDuration <= 0f ? 1f : MathF.Min(1f, MixTime / MixDuration);
}
