namespace Halvane.Skeleton;

/// <summary>Keys of a bone's scale, as factors of the setup scale.</summary>
public sealed class BoneScaleTimeline : CurveTimeline
{
    /// <summary>Creates the timeline; <paramref name="xy"/> holds the x and y factors per key.</summary>
    public BoneScaleTimeline(int boneIndex, float[] times, float[] xy, KeyCurve[] curves)
        : base(times, xy, curves, 2) => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    /// <summary>The scale factors at <paramref name="time"/>.</summary>
    public (float X, float Y) Sample(float time)
    {
        Segment(time, out int key, out float p);
        return (Value(key, p, 0), Value(key, p, 1));
    }

    internal override void Apply(Skeleton skeleton, float time, float weight, BasePose basePose)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        Segment(time, out int key, out float p);
        bone.ScaleX += ((bone.Data.ScaleX * Value(key, p, 0)) - basePose.ScaleX(BoneIndex)) * weight;
        bone.ScaleY += ((bone.Data.ScaleY * Value(key, p, 1)) - basePose.ScaleY(BoneIndex)) * weight;
    }
}
