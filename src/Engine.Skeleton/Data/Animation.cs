namespace Halvane.Skeleton;

/// <summary>A named set of timelines with a duration in seconds. Shared, read-only.</summary>
public sealed class Animation
{
    private readonly Timeline[] timelines;

    /// <summary>The animation with no keys, used to fade a track out.</summary>
    public static readonly Animation Empty = new("<empty>", [], 0f);

    /// <summary>Creates an animation; a negative duration means "the last key's time".</summary>
    public Animation(string name, Timeline[] timelines, float duration = -1f)
    {
        ArgumentNullException.ThrowIfNull(timelines);
        Name = name;
        this.timelines = timelines;
        if (duration < 0f)
        {
            duration = 0f;
            for (int i = 0; i < timelines.Length; i++) duration = MathF.Max(duration, timelines[i].Duration);
        }
        Duration = duration;
    }

    public string Name { get; }

    /// <summary>Length in seconds; a looping track wraps at this time.</summary>
    public float Duration { get; }

    /// <summary>The timelines, in authored order.</summary>
    public IReadOnlyList<Timeline> Timelines => timelines;

    internal void Apply(Skeleton skeleton, float time, float weight, BasePose basePose)
    {
        for (int i = 0; i < timelines.Length; i++) timelines[i].Apply(skeleton, time, weight, basePose);
    }
}
