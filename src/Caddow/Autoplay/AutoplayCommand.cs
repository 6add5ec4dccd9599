using System.Globalization;
using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// The autoplay subcommand: plays the levels asked for through the real start-up and the real input
/// path, prints one line per level, and succeeds only when every one was won.
/// </summary>
public static class AutoplayCommand
{
    /// <summary>Runs it; 0 when every level was won, 1 when one was not (stuck, missing, cut short) or the game could not start, 2 on a usage mistake.</summary>
    public static int Run(CaddowOptions options, string contentRoot, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        AutoplaySettings? settings = AutoplaySettings.Parse(options.Extra, out string? error);
        if (settings is null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Headless)
        {
            // Nobody watches a headless run: it stops on the last win.
            settings = settings with { Linger = 0 };
        }
        var logger = new ConsoleLog();
        if (options.Headless)
        {
            // The window's runner starts its own; headless, the data folder and services are built meanwhile.
            // The win popup reads the level after each one it shows, so the last level's next is needed too.
            _ = DesktopWarmUp.Start(options, logger, [.. Enumerable.Range(settings.FirstLevel, settings.LastLevel - settings.FirstLevel + 2)], readPictureSizes: true, handTreesOver: true);
        }
        using var folder = AutoplayDataFolder.Open(options.DataDir, out string? folderProblem);
        if (folder is null)
        {
            Console.Error.WriteLine("error: " + folderProblem);
            return 2;
        }
        // Through the level list every level of the run must be unlocked: the progress starts at the last one.
        if (folder.ResumeAt(settings.ViaLevelList ? settings.LastLevel : settings.FirstLevel, logger) is { } note)
        {
            output.WriteLine("autoplay: " + note);
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "autoplay: levels {0}-{1}, policy {2}, seed {3}, {4}",
            settings.FirstLevel, settings.LastLevel, PolicyName(settings.Policy), settings.Seed, options.Headless ? "headless" : "window"));

        // The bot meets the same simulated ad network as a player: interstitials, the rewarded continue, the banner.
        using var services = ServiceSetup.Install(options, folder.Path, logger);
        if (services is null)
        {
            return 2;
        }
        var bot = new AutoplayBot(settings, record => output.WriteLine(record.Describe()), output);
        var stats = new AutoplayFrameStats(settings.Trace ? output : null);
        bool started;
        double gameSeconds;
        using (var root = new CompositionRoot(options, contentRoot, folder.Path, logger))
        {
            if (options.Headless)
            {
                // The store's file is checked, set up and synced while the main thread builds the start scene.
                root.OpenPreferencesEarlyHeld();
            }
            PreparedWorld? MakeWorld(WorldOptions o)
            {
                // The game's own random stream follows the seed too, so a run can be replayed.
                o.Seed = settings.Seed;
                return services.Wrap(root.PrepareWorld)(o);
            }
            if (options.Headless)
            {
                double? played = AutoplayHeadless.Run(MakeWorld, bot, stats, logger, settings.Stats);
                started = played is not null;
                gameSeconds = played ?? 0;
            }
            else
            {
                (started, gameSeconds) = RunWindow(options, logger, MakeWorld, bot, folder.Path);
            }
        }
        if (!started)
        {
            output.WriteLine("autoplay: the game could not start");
            return 1;
        }
        foreach (AutoplayLevelRecord record in bot.Records)
        {
            if (record.Outcome == AutoplayOutcome.Playing)
            {
                output.WriteLine(record.Describe());
            }
        }
        bool leaks = false;
        if (settings.Stats)
        {
            foreach (AutoplayLevelRecord record in bot.Records)
            {
                output.WriteLine(record.DescribeStats());
                leaks |= record.Leaks;
            }
            if (options.Headless)
            {
                output.WriteLine(stats.Describe(gameSeconds));
            }
            using var process = System.Diagnostics.Process.GetCurrentProcess();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "stats: peak resident {0:0} MiB", process.PeakWorkingSet64 / (1024.0 * 1024.0)));
        }
        if (leaks)
        {
            output.WriteLine("autoplay: a level left hub listeners behind");
        }
        return bot.AllWon && !leaks ? 0 : 1;
    }

    private static (bool Started, double GameSeconds) RunWindow(CaddowOptions options, ConsoleLog logger, Func<WorldOptions, PreparedWorld?> makeWorld, AutoplayBot bot, string dataFolder)
    {
        bool started = false;
        double last = 0;
        var runner = new DesktopRunner(options, logger)
        {
            DataFolder = dataFolder,
            BeforeFrame = world =>
            {
                started = true;
                last = world.Time.TimeAsDouble;
                return bot.Step(world);
            },
        };
        int code = runner.Run(makeWorld);
        if (code != 0 && !started)
        {
            return (false, 0);
        }
        if (!bot.Finished)
        {
            bot.Interrupt(last, "the window was closed");
        }
        return (true, last);
    }

    private static string PolicyName(AutoplayPolicy policy) => policy switch
    {
        AutoplayPolicy.WrongFirst => "wrong-first",
        AutoplayPolicy.Random => "random",
        _ => "right",
    };
}
