using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>A runner on a world's clocks, advanced by the world in its tween phase.</summary>
internal sealed class WorldTweenRunner : TweenRunner, IFrameSystem
{
    private readonly WorldClock clock;

    internal WorldTweenRunner(World world)
    {
        clock = world.Time;
        Logger = world.Logger;
        Random = world.Rng;
        TweenPools.WarmThisThread();
    }

    // Read live so a tween started during this frame's updates starts at this frame's time.
    protected internal override double Now(bool realTime) => realTime ? clock.RealTimeAsDouble : clock.TimeAsDouble;

    public void Run(World world)
    {
        SetTime(clock.TimeAsDouble, clock.RealTimeAsDouble);
        Advance();
    }
}
