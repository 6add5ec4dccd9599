using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// Runs without a window: a virtual clock advanced 1/60 s per frame as fast as the machine goes,
/// headless assets, silent audio, a 1080×1920 screen. Needs --exit-after, since nothing else ends it.
/// </summary>
public sealed class HeadlessRunner : IRunner
{
    /// <summary>Game time one frame stands for.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly CaddowOptions _options;
    private readonly ILogger _logger;

    /// <summary>Runs with the parsed command line, logging to <paramref name="logger"/>.</summary>
    public HeadlessRunner(CaddowOptions options, ILogger logger)
    {
        _options = options;
        _logger = logger;
    }

    /// <inheritdoc/>
    public int Run(Func<WorldOptions, World?> makeWorld)
    {
        ArgumentNullException.ThrowIfNull(makeWorld);
        if (_options.ExitAfter is not { } exitAfter)
        {
            _logger.LogError("--headless needs --exit-after SECONDS: nothing else would end the run");
            return 2;
        }
        if (_options.Screenshot is not null)
        {
            _logger.LogError("--screenshot needs the window; run without --headless");
            return 2;
        }
        var clock = new VirtualClock();
        var options = new WorldOptions
        {
            Clock = clock,
            WallClock = new VirtualTimeProvider(clock, TimeProvider.System.GetUtcNow()),
            Assets = new HeadlessAssets(_logger),
            Audio = new NullAudio(),
            Logger = _logger,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
        };
        using var world = makeWorld(options);
        if (world is null)
        {
            return 1;
        }
        world.Frame();
        // The virtual clock, not game time, ends the run: a game that sets its time scale to 0 must still stop.
        while (clock.RealSeconds < exitAfter)
        {
            clock.Advance(FrameSeconds);
            world.Frame();
        }
        world.NotifyQuit();
        _logger.LogInformation("Headless run ended after {Seconds:0.##} s of game time, {Frames} frames", world.Time.TimeAsDouble, world.Time.FrameCount);
        return 0;
    }
}
