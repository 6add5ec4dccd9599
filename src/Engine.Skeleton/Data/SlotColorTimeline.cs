using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>Keys of a slot's colour (RGBA, absolute).</summary>
public sealed class SlotColorTimeline : CurveTimeline
{
    /// <summary>Creates the timeline; <paramref name="rgba"/> holds four channels per key.</summary>
    public SlotColorTimeline(int slotIndex, float[] times, float[] rgba, KeyCurve[] curves)
        : base(times, rgba, curves, 4) => SlotIndex = slotIndex;

    public int SlotIndex { get; }

    /// <summary>The slot colour at <paramref name="time"/>.</summary>
    public Color Sample(float time)
    {
        Segment(time, out int key, out float p);
        return new Color(Value(key, p, 0), Value(key, p, 1), Value(key, p, 2), Value(key, p, 3));
    }

    internal override void Apply(Skeleton skeleton, float time, float weight, BasePose basePose)
    {
        var slot = skeleton.SlotArray[SlotIndex];
        Color s = Sample(time);
        Color b = basePose.SlotColor(SlotIndex);
        Color c = slot.Color;
        slot.Color = new Color(
            c.R + ((s.R - b.R) * weight),
            c.G + ((s.G - b.G) * weight),
            c.B + ((s.B - b.B) * weight),
            c.A + ((s.A - b.A) * weight));
    }
}
