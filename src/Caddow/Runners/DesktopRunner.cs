using System.Globalization;
using Halvane.Engine;
using Halvane.Engine.Raylib;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// Plays the game in a native window: real clock, the raylib backend, the frame cap from
/// <see cref="AppServices.TargetFrameRate"/>, plus the testing aids of the command line
/// (--screenshot/--at, --exit-after, --script).
/// </summary>
public sealed class DesktopRunner : IRunner
{
    /// <summary>Environment variable that makes the runner print when the first frame was shown, where the main thread's
    /// time to it went (milliseconds since the entry point at each step) and the bytes frames 120–300 allocated (for the desktop benchmark).</summary>
    public const string ReportSetting = "CADDOW_REPORT_FIRST_FRAME";

    private const int AllocFrom = 120, AllocTo = 300;

    private readonly CaddowOptions options;
    private readonly ILogger logger;
    private FrameTimesFile? frameTimes;
    private StartupJitLog? jitLog;
    private Task? jitReport;
    // Milliseconds since the entry point at each step of the main thread's way to the first frame (StartupStep).
    private readonly double[] startupSteps = new double[StartupStepNames.Length];

    private static readonly string[] StartupStepNames = ["runner", "window", "page", "built", "started", "frame", "rendered", "presented"];

    /// <summary>Runs with the parsed command line, logging to the given logger.</summary>
    public DesktopRunner(CaddowOptions options, ILogger logger)
    {
        this.options = options;
        this.logger = logger;
    }

    /// <summary>Timed input played before every frame (--script), loaded once by the entry point for either runner.</summary>
    public InputScriptPlayer? Script { get; init; }

    /// <summary>The run's data folder, where rasters made in earlier runs are kept (none: no cache).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Called before every frame with the world (after the window's own input); returning false ends the run. The autoplay bot plays through it.</summary>
    public Func<World, bool>? BeforeFrame { get; init; }

    /// <summary>
    /// Opens the window while <paramref name="prepareWorld"/> builds the world on the desktop backends (assets,
    /// audio, real clock, viewport size) on the thread pool, then starts its scene on this thread and runs frames
    /// until the window closes or --exit-after passes. Returns the process exit code.
    /// </summary>
    public int Run(Func<WorldOptions, PreparedWorld?> prepareWorld)
    {
        ArgumentNullException.ThrowIfNull(prepareWorld);
        // A file that cannot be written is found before the window opens.
        using FrameTimesFile? times = options.FrameTimes is { } timesFile ? FrameTimesFile.Open(timesFile, logger) : null;
        if (options.FrameTimes is not null && times is null)
            return 2;
        frameTimes = times;
        // Checked here: the type loads the runtime's event listening, which a normal start does without.
        using StartupJitLog? jit = Environment.GetEnvironmentVariable(StartupJitLog.Setting) is { Length: > 0 } ? StartupJitLog.Start() : null;
        jitLog = jit;
        StartupStep(0);
        DesktopBackends backends = DesktopBackends.Start(logger, DataFolder);
        // Opening the window mostly waits on the display; the world is built meanwhile. Nothing of the scene runs
        // there: its components come to life below, on this thread, as they would have if it were loaded here.
        // The warm-up is started from the pool too, so that this thread goes to the window at once.
        ViewportLayout expected = ViewportLayout.Fit(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);
        Task<PreparedWorld?> building = Task.Run(() =>
        {
            // Not waited for: whatever it has not reached yet is simply done where it is first needed.
            _ = DesktopWarmUp.Start(options, logger, startSceneBuiltBeside: true);
            return prepareWorld(new WorldOptions
            {
                Clock = new StopwatchClock(),
                Assets = backends.Assets.Result,
                Audio = backends.Audio,
                Logger = logger,
                ScreenWidth = expected.Width,
                ScreenHeight = expected.Height,
            });
        });
        using var host = new DesktopHost(backends);
        StartupStep(1);
        jit?.WindowOpened();
        if (host.Window.IsOpen)
            host.PrepareFirstFrame();
        StartupStep(2);
        using PreparedWorld? prepared = building.GetAwaiter().GetResult();
        StartupStep(3);
        if (!host.Window.IsOpen)
        {
            logger.LogError("The window could not be opened (is there a display?)");
            return 3;
        }
        if (prepared is null)
            return 1;
        // The components see the real viewport from their OnCreate on.
        ViewportLayout viewport = host.Window.Viewport;
        prepared.World.Screen.Set(viewport.Width, viewport.Height);
        World world = prepared.Start();
        StartupStep(4);
        using (world)
        {
            int code = Loop(host, world);
            // The window closed (or the run's time is up): components that keep state outside the process write it now.
            world.NotifyQuit();
            jitReport?.Wait();
            return code;
        }
    }

    private void StartupStep(int step) => startupSteps[step] = RunClock.Seconds * 1000;

    /// <summary>"first-frame-steps-ms=runner:14 window:183 …": milliseconds since the entry point as each step ended.</summary>
    private string StartupStepsLine()
    {
        var line = new System.Text.StringBuilder("first-frame-steps-ms=");
        for (int i = 0; i < startupSteps.Length; i++)
        {
            if (i > 0)
                line.Append(' ');
            line.Append(StartupStepNames[i]).Append(':').Append(startupSteps[i].ToString("0", CultureInfo.InvariantCulture));
        }
        return line.ToString();
    }

    private int Loop(DesktopHost host, World world)
    {
        InputScriptPlayer? player = Script;
        DesktopDebugDump? debug = DesktopDebugDump.Create(options, logger);
        string? screenshot = options.Screenshot;
        double shotAt = options.ScreenshotAt ?? 0;
        bool reportFirstFrame = Environment.GetEnvironmentVariable(ReportSetting) is { Length: > 0 };
        bool first = true;
        int fps = -1;
        int exitCode = 0;
        int frame = 0;
        long allocatedAtStart = 0;
        while (!host.Window.CloseRequested)
        {
            frameTimes?.BeginFrame(RasterCounter.Made);
            if (world.App.TargetFrameRate != fps)
            {
                fps = world.App.TargetFrameRate;
                DesktopWindow.SetTargetFrameRate(fps);
            }
            host.BeginFrame(world);
            player?.Step(world, world.Time.TimeAsDouble);
            if (BeforeFrame is { } before)
            {
                // What the driver of the run (the autoplay bot) allocates, its report of a level say, is not the game's.
                long driverStart = GC.GetAllocatedBytesForCurrentThread();
                if (!before(world))
                    break;
                frameTimes?.LeaveOut(GC.GetAllocatedBytesForCurrentThread() - driverStart);
            }
            world.Frame();
            if (first)
                StartupStep(5);
            host.Render(world);
            if (first)
                StartupStep(6);
            debug?.AfterRender(host, world);
            double now = world.Time.TimeAsDouble;
            if (screenshot is not null && now >= shotAt)
            {
                if (host.Screenshot(screenshot))
                    logger.LogInformation("Screenshot written to {File} at {Time:0.00} s", screenshot, now);
                else
                    exitCode = 4;
                screenshot = null;
            }
            host.Present();
            frameTimes?.EndFrame(host.QuadsDrawn, RasterCounter.Made);
            if (first)
            {
                StartupStep(7);
                first = false;
                StartupJitProfile.FirstFrameShown();
                jitReport = jitLog?.FirstFrameShown(Console.Out);
                if (reportFirstFrame)
                {
                    Console.WriteLine("first-frame-unix-ms=" + world.WallClock.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
                    Console.WriteLine(StartupStepsLine());
                }
            }
            if (reportFirstFrame && ++frame == AllocFrom)
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            else if (reportFirstFrame && frame == AllocTo)
                Console.WriteLine("alloc-bytes-per-frame=" + ((GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (AllocTo - AllocFrom)).ToString(CultureInfo.InvariantCulture));
            if (options.ExitAfter is { } exitAfter && now >= exitAfter && screenshot is null)
                break;
        }
        return exitCode;
    }
}
