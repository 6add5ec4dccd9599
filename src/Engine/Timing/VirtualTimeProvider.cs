namespace Halvane.Engine;

/// <summary>Wall-clock time for headless runs: a start instant plus the seconds of an <see cref="IClock"/>.</summary>
public sealed class VirtualTimeProvider : TimeProvider
{
    private readonly IClock clock;
    private readonly DateTimeOffset startUtc;
    private TimeZoneInfo localZone = TimeZoneInfo.Utc;

    /// <summary>Makes a provider whose "now" is <paramref name="startUtc"/> when the clock reads zero.</summary>
    public VirtualTimeProvider(IClock clock, DateTimeOffset startUtc)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        this.startUtc = startUtc.ToUniversalTime();
    }

    /// <summary>The zone used for local time; UTC unless set.</summary>
    public TimeZoneInfo LocalZone
    {
        get => localZone;
        set => localZone = value ?? TimeZoneInfo.Utc;
    }

    /// <inheritdoc/>
    public override TimeZoneInfo LocalTimeZone => localZone;

    /// <inheritdoc/>
    public override DateTimeOffset GetUtcNow() => startUtc.AddTicks((long)(clock.RealSeconds * TimeSpan.TicksPerSecond));

    /// <inheritdoc/>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <inheritdoc/>
    public override long GetTimestamp() => (long)(clock.RealSeconds * TimeSpan.TicksPerSecond);
}
