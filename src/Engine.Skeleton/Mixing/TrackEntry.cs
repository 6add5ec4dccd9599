namespace Halvane.Skeleton;

/// <summary>One animation playing (or queued) on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, Animation animation, bool loop, float mixDuration)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        MixDuration = mixDuration;
    }

    /// <summary>The track this entry plays on.</summary>
    public int TrackIndex { get; }

    /// <summary>The animation played (<see cref="Animation.Empty"/> for an empty entry).</summary>
    public Animation Animation { get; }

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

    /// <summary>Crossfade progress 0..1 (1 once done, or with no entry to fade from).</summary>
    public float MixAlpha => MixingFrom == null || MixDuration <= 0f ? 1f : MathF.Min(1f, MixTime / MixDuration);
}
