using Halvane.Caddow;
using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>The executable's entry point: parses the command line, builds the game and hands it to a runner.</summary>
public static class Program
{
    /// <summary>Runs the command line; returns 0 on success, 1 when the content is refused, 2 on a usage mistake.</summary>
    public static int Main(string[] args)
    {
        RunClock.Start();
        using var gcLog = GcEventLog.StartIfAsked();
        var options = CommandLine.Parse(args, out string? error);
        // The C allocator's limits hold only for arenas made after they are set: before any worker thread starts.
        if (options is { Headless: false })
            Halvane.Engine.Raylib.NativeHeap.Configure();
        if (options is null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Extra.Contains("--help"))
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Command == "notifications")
        {
            return NotificationsCommand.Run(DataFolder.Resolve(options.DataDir), Console.Out);
        }
        string? contentRoot = ContentRoot.Find(options.ContentDir);
        if (contentRoot is null && options.ContentDir is { Length: > 0 } asked)
        {
            Console.Error.WriteLine($"error: --content {asked}: {ContentRoot.Problem(asked)}");
            return 2;
        }
        if (contentRoot is null)
        {
            Console.Error.WriteLine($"error: no content folder found ({options.ContentDir ?? "looked next to the executable and above it"})");
            return 1;
        }
        switch (options.Command)
        {
            case "check":
                return CheckCommand.Run(contentRoot, Console.Out);
            case "autoplay":
                return AutoplayCommand.Run(options, contentRoot, Console.Out);
        }
        var logger = new ConsoleLog();
        // Standard error is opened only when something is written to it: opening it costs the way to the window milliseconds.
        bool scriptFailed = false;
        InputScriptPlayer? script = options.Script is null ? null : InputScriptPlayer.Open(options.Script, Console.Error, logger, out scriptFailed);
        if (scriptFailed)
        {
            return 2;
        }
        if (!DataFolder.TryResolve(options.DataDir, out string dataFolder, out string? folderProblem))
        {
            Console.Error.WriteLine("error: " + folderProblem);
            return 2;
        }
        using var folderLock = DataFolderLock.Acquire(dataFolder, out string? lockProblem);
        if (lockProblem is not null)
        {
            Console.Error.WriteLine("error: " + lockProblem);
            return 2;
        }
        if (ServiceSetup.ReadSwitches(options) is not { } switches)
        {
            return 2;
        }
        if (!PlaySeed.TryRead(options, out int? seed))
        {
            return 2;
        }
        if (!options.Headless)
        {
            StartupJitProfile.Start(dataFolder, logger);
        }
        using var setup = PlaySetup.Begin(options, switches, contentRoot, dataFolder, logger);
        IRunner runner = options.Headless
            ? new HeadlessRunner(options, logger) { Script = script }
            : new DesktopRunner(options, logger) { Script = script, DataFolder = dataFolder };
        return runner.Run(worldOptions => setup.PrepareWorld(worldOptions, () =>
        {
            // Read by the game's start-up only; set here, where the world is prepared (beside the window opening),
            // since the first touch of the game's types costs the window's thread milliseconds before it opens.
            LaunchLevelRequest.Ask(options.Level, Console.Error);
            GameManager.keepLoggerOn = options.Verbose;
            worldOptions.Seed = seed;
        }));
    }
}
