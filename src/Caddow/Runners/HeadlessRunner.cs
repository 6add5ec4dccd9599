using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// Runs without a window on a <see cref="HeadlessHost"/>: a virtual clock advanced 1/60 s per frame as
/// fast as the machine goes, headless assets, silent audio, a 1080×1920 screen. Needs --exit-after,
/// since nothing else ends it.
/// </summary>
public sealed class HeadlessRunner : IRunner
{
    private readonly CaddowOptions options;
    private readonly ILogger logger;

    /// <summary>Runs with the parsed command line, logging to <paramref name="logger"/>.</summary>
    public HeadlessRunner(CaddowOptions options, ILogger logger)
    {
        this.options = options;
        this.logger = logger;
    }

    /// <summary>Timed input played before every frame (--script), loaded once by the entry point for either runner.</summary>
    public InputScriptPlayer? Script { get; init; }

    /// <inheritdoc/>
    public int Run(Func<WorldOptions, PreparedWorld?> prepareWorld)
    {
        ArgumentNullException.ThrowIfNull(prepareWorld);
        if (options.ExitAfter is not { } exitAfter)
        {
            logger.LogError("--headless needs --exit-after SECONDS: nothing else would end the run");
            return 2;
        }
        if (options.Screenshot is not null)
        {
            logger.LogError("--screenshot needs the window; run without --headless");
            return 2;
        }
        _ = DesktopWarmUp.Start(options, logger, options.Level is { } level ? [level, level + 1] : [], readPictureSizes: true, handTreesOver: true);
        var host = new HeadlessHost(logger);
        using var world = prepareWorld(host.CreateOptions())?.Start();
        if (world is null)
        {
            return 1;
        }
        world.Frame();
        // The virtual clock, not game time, ends the run: a game that sets its time scale to 0 must still stop.
        while (host.Clock.RealSeconds < exitAfter)
        {
            Script?.Step(world, world.Time.TimeAsDouble);
            host.Step(world);
        }
        world.NotifyQuit();
        logger.LogInformation("Headless run ended after {Seconds:0.##} s of game time, {Frames} frames", world.Time.TimeAsDouble, world.Time.FrameCount);
        return 0;
    }
}
