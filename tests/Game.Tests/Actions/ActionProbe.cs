using Halvane.Engine;

namespace Halvane.Caddow.Tests.Actions;

/// <summary>Test listener for action chains: records which label finished and at what game time.</summary>
public sealed class ActionProbe : Behaviour
{
    // Sized up front so recording a finish inside a measured frame allocates nothing.
    private readonly List<(string Label, double Time)> hits = new(256);

    /// <summary>Everything recorded, in order.</summary>
    public IReadOnlyList<(string Label, double Time)> Hits => hits;

    /// <summary>Records that <paramref name="label"/> finished now.</summary>
    public void Hit(string label) => hits.Add((label, SceneObject.World!.Time.TimeAsDouble));

    /// <summary>How often <paramref name="label"/> finished.</summary>
    public int Count(string label)
    {
        int n = 0;
        foreach (var h in hits)
        {
            if (h.Label == label)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>When <paramref name="label"/> first finished, or null.</summary>
    public double? First(string label)
    {
        foreach (var h in hits)
        {
            if (h.Label == label)
            {
                return h.Time;
            }
        }
        return null;
    }
}
