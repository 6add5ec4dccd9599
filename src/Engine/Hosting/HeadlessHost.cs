using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>
/// The backends of a world without a window: a virtual clock that moves only when stepped, wall-clock
/// time that follows it from a fixed start, headless assets, silent audio and a 1080×1920 screen.
/// The headless runner, autoplay and the test hosts all start from it, so a headless run is built
/// one way everywhere.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>The game time one stepped frame stands for: 1/60 s.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The screen width a headless world lays out for, the design's reference width.</summary>
    public const int ScreenWidth = 1080;

    /// <summary>The screen height a headless world lays out for, the design's reference height.</summary>
    public const int ScreenHeight = 1920;

    private readonly ILogger logger;

    /// <summary>A host logging to <paramref name="logger"/> whose wall clock starts at <paramref name="startUtc"/> (now when null).</summary>
    public HeadlessHost(ILogger logger, DateTimeOffset? startUtc = null)
    {
        ArgumentNullException.ThrowIfNull(logger);
        this.logger = logger;
        WallClock = new VirtualTimeProvider(Clock, startUtc ?? TimeProvider.System.GetUtcNow());
    }

    /// <summary>The clock that drives frames; <see cref="Step"/> advances it.</summary>
    public VirtualClock Clock { get; } = new();

    /// <summary>Wall-clock time that follows <see cref="Clock"/>.</summary>
    public VirtualTimeProvider WallClock { get; }

    /// <summary>Fresh world options on this host's backends; the caller adds content, data, preferences and seed.</summary>
    public WorldOptions CreateOptions() => new()
    {
        Clock = Clock,
        WallClock = WallClock,
        Assets = new HeadlessAssets(logger),
        Audio = new NullAudio(),
        Logger = logger,
        ScreenWidth = ScreenWidth,
        ScreenHeight = ScreenHeight,
    };

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame of <paramref name="world"/>.</summary>
    public void Step(World world, double seconds = FrameSeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        Clock.Advance(seconds);
        world.Frame();
    }
}
