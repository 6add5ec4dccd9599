namespace Halvane.Skeleton;

/// <summary>A timeline of numeric keys (one or more channels per key) with a curve from each key to the next.</summary>
public abstract class CurveTimeline : Timeline
{
    private readonly float[] times;
    private readonly float[] values;
    private readonly KeyCurve[] curves;
    private readonly int channels;

    /// <summary>Creates the timeline; times must ascend, values hold <paramref name="channels"/> floats per key.</summary>
    protected CurveTimeline(float[] times, float[] values, KeyCurve[] curves, int channels)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(curves);
        if (times.Length == 0) throw new ArgumentException("a timeline needs at least one key", nameof(times));
        if (values.Length != times.Length * channels) throw new ArgumentException("one value per channel per key", nameof(values));
        if (curves.Length != times.Length) throw new ArgumentException("one curve per key", nameof(curves));
        for (int i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1]) throw new ArgumentException("key times must ascend", nameof(times));
        }
        this.times = times;
        this.values = values;
        this.curves = curves;
        this.channels = channels;
    }

    /// <summary>Number of keys.</summary>
    public int KeyCount => times.Length;

    /// <inheritdoc />
    public override float Duration => times[^1];

    /// <summary>Finds the key at or before <paramref name="time"/> and the eased progress towards the next key.</summary>
    protected void Segment(float time, out int key, out float progress)
    {
        if (time <= times[0])
        {
            key = 0;
            progress = 0f;
            return;
        }
        int last = times.Length - 1;
        if (time >= times[last])
        {
            key = last;
            progress = 0f;
            return;
        }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        key = lo;
        float span = times[lo + 1] - times[lo];
        float t = span > 0f ? (time - times[lo]) / span : 1f;
        progress = curves[lo].Ease(t);
    }

    /// <summary>The value of a channel between <paramref name="key"/> and the next key at eased <paramref name="progress"/>.</summary>
    protected float Value(int key, float progress, int channel)
    {
        float a = values[(key * channels) + channel];
        if (progress == 0f || key == times.Length - 1) return a;
        float b = values[((key + 1) * channels) + channel];
        return a + ((b - a) * progress);
    }
}
