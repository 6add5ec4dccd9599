namespace Halvane.Skeleton;

/// <summary>Keys of a bone's rotation, in degrees added to the setup rotation.</summary>
public sealed class BoneRotateTimeline : CurveTimeline
{
    /// <summary>Creates the timeline for the bone at <paramref name="boneIndex"/>.</summary>
    public BoneRotateTimeline(int boneIndex, float[] times, float[] degrees, KeyCurve[] curves)
        : base(times, degrees, curves, 1) => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    /// <summary>The rotation offset from setup at <paramref name="time"/>.</summary>
    public float Sample(float time)
    {
        Segment(time, out int key, out float p);
        return Value(key, p, 0);
    }

    internal override void Apply(Skeleton skeleton, float time, float weight, BasePose basePose)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        float target = bone.Data.Rotation + Sample(time);
        float delta = WrapDegrees(target - basePose.Rotation(BoneIndex));
        bone.Rotation += delta * weight;
    }

    // Blends take the short way round: 350° to 10° passes through 0°, not 180°.
    private static float WrapDegrees(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
