using Halvane.Tweening;

namespace Halvane.Bench;

/// <summary>One value of the struct-array floor: what a tween needs to compute and write an endless yoyo, and nothing else.</summary>
internal struct Lane
{
    internal double Start;
    internal double Duration;
    internal float From;
    internal float Change;
    internal Ease Ease;

    /// <summary>Writes every lane's value at <paramref name="now"/> into <paramref name="values"/>.</summary>
    internal static void Run(Lane[] lanes, float[] values, double now)
    {
        for (var i = 0; i < lanes.Length; i++)
        {
            ref var lane = ref lanes[i];
            var p = now - lane.Start;
            var loops = Math.Floor(p / lane.Duration);
            var t = (p - (loops * lane.Duration)) / lane.Duration;
            if (((long)loops & 1) == 1)
            {
                t = 1 - t;
            }
            values[i] = lane.From + (lane.Change * EaseFunctions.Evaluate(lane.Ease, (float)t));
        }
    }
}
