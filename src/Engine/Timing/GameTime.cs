namespace Halvane.Engine;

/// <summary>Frame time of the current world (<see cref="World.Current"/>).</summary>
public static class GameTime
{
    private static WorldClock Clock => World.RequireCurrent().Time;

    /// <summary>Game seconds at the start of the frame.</summary>
    public static float Time => Clock.Time;
    /// <summary>Scaled seconds of this frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime => Clock.DeltaTime;
    /// <summary>Unscaled, capped seconds of this frame.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>The fixed step, 0.02 s.</summary>
    public static float FixedDeltaTime => WorldClock.FixedStep;
    /// <summary>Real seconds since the world started.</summary>
    public static float RealTime => Clock.RealTime;
    /// <summary>Frames started so far.</summary>
    public static int FrameCount => Clock.FrameCount;

    /// <summary>Multiplier of game time.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
