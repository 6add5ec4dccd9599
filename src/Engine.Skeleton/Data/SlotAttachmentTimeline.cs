namespace Halvane.Skeleton;

/// <summary>Keys that switch which attachment a slot shows (always stepped; a null name shows nothing).</summary>
public sealed class SlotAttachmentTimeline : Timeline
{
    private readonly float[] times;
    private readonly string?[] names;

    /// <summary>Creates the timeline; times must ascend and match the names one to one.</summary>
    public SlotAttachmentTimeline(int slotIndex, float[] times, string?[] names)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(names);
        if (times.Length == 0 || times.Length != names.Length) throw new ArgumentException("one name per key, at least one key", nameof(names));
        for (int i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1]) throw new ArgumentException("key times must ascend", nameof(times));
        }
        SlotIndex = slotIndex;
        this.times = times;
        this.names = names;
    }

    public int SlotIndex { get; }

    /// <inheritdoc />
    public override float Duration => times[^1];

    /// <summary>The attachment name in force at <paramref name="time"/> (the first key's before it; applying then changes nothing).</summary>
    public string? Sample(float time)
    {
        int lo = 0;
        for (int i = 1; i < times.Length && times[i] <= time; i++) lo = i;
        return names[lo];
    }

    internal override void Apply(Skeleton skeleton, float time, float weight, BasePose basePose)
    {
        // Attachments cannot blend: the side of a crossfade that weighs at least half decides.
        if (weight < 0.5f || time < times[0]) return;
        skeleton.SlotArray[SlotIndex].SetAttachment(Sample(time));
    }
}
