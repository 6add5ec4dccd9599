namespace Halvane.Skeleton;

/// <summary>Keys of a bone's position, in pixels added to the setup position.</summary>
public sealed class BoneTranslateTimeline : CurveTimeline
{
    /// <summary>Creates the timeline; <paramref name="xy"/> holds x, y per key.</summary>
    public BoneTranslateTimeline(int boneIndex, float[] times, float[] xy, KeyCurve[] curves)
        : base(times, xy, curves, 2) => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    /// <summary>The position offset from setup at <paramref name="time"/>.</summary>
    public (float X, float Y) Sample(float time)
    {
        Segment(time, out int key, out float p);
        return (Value(key, p, 0), Value(key, p, 1));
    }

    internal override void Apply(Skeleton skeleton, float time, float weight, BasePose basePose)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        Segment(time, out int key, out float p);
        bone.X += (bone.Data.X + Value(key, p, 0) - basePose.X(BoneIndex)) * weight;
        bone.Y += (bone.Data.Y + Value(key, p, 1) - basePose.Y(BoneIndex)) * weight;
    }
}
