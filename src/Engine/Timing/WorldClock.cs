namespace Halvane.Engine;

/// <summary>A world's frame time: the game clock (scaled, capped) and the real clock (unscaled).</summary>
public sealed class WorldClock
{
    /// <summary>Length of one fixed step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The largest real delta one frame may take; longer stalls are cut to this.</summary>
    public const float MaxDelta = 0.1f;

    private readonly IClock clock;
    private readonly double origin;
    private double lastReal;
    private double gameTime;
    private float timeScale = 1f;

    internal WorldClock(IClock clock)
    {
        this.clock = clock;
        origin = clock.RealSeconds;
        lastReal = origin;
    }

    /// <summary>The clock that feeds the frames.</summary>
    public IClock Source => clock;

    /// <summary>Game seconds at the start of the current frame (scaled by <see cref="TimeScale"/>).</summary>
    public float Time => (float)gameTime;

    /// <summary>Game seconds as a double, for schedulers that must not lose precision.</summary>
    public double TimeAsDouble => gameTime;

    /// <summary>Scaled seconds of this frame; the fixed step while fixed updates run.</summary>
    public float DeltaTime => InFixedStep ? FixedStep * timeScale : ScaledDelta;

    /// <summary>Unscaled, capped seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The fixed step length (0.02 s).</summary>
    public float FixedDeltaTime => FixedStep;

    /// <summary>Real seconds since the world started, read at the start of the frame; unscaled and uncapped.</summary>
    public float RealTime => (float)RealTimeAsDouble;

    /// <summary>Real seconds since the world started, as a double.</summary>
    public double RealTimeAsDouble { get; private set; }

    /// <summary>Frames started so far (1 during the first frame).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes it. Negative values are treated as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    internal float ScaledDelta { get; private set; }

    internal bool InFixedStep { get; set; }

    internal void BeginFrame()
    {
        var now = clock.RealSeconds;
        var real = now - lastReal;
        lastReal = now;
        if (real < 0)
        {
            real = 0;
        }
        UnscaledDeltaTime = (float)Math.Min(real, MaxDelta);
        ScaledDelta = UnscaledDeltaTime * timeScale;
        gameTime += ScaledDelta;
        RealTimeAsDouble = now - origin;
        FrameCount++;
    }
}
