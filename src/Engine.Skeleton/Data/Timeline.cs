namespace Halvane.Skeleton;

/// <summary>Keys for one property of one bone or slot over an animation's time.</summary>
public abstract class Timeline
{
    /// <summary>Time of the last key in seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>
    /// Blends this timeline's value at <paramref name="time"/> into the skeleton: the property moves from its
    /// current value by <paramref name="weight"/> × (sampled − base), where base is the pose under this track.
    /// </summary>
    internal abstract void Apply(Skeleton skeleton, float time, float weight, BasePose basePose);
}
