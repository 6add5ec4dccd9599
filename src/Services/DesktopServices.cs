/*
 * Builds one set of desktop services and places it in the static PlatformServices slots, through
 * which the game reaches them. Install is the only way to get an instance; ApplyToGame follows
 * once the game is loaded, and Dispose refills the slots with do-nothing services. The services
 * share the options, one data folder, and in part a scheduler and a random source.
 */
using Halvane.Caddow;
using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>Binds the desktop stand-ins as the game's platform services; the executable and the tests
/// use the same set-up.</summary>
public sealed class DesktopServices : IDisposable
{
    private DesktopServices(DesktopServiceOptions options, string dataFolder, ILogger logger)
    {
        Options = options;
        // Both ad services draw from this one source, so a draw by either shifts what the other
        // gets next. A given seed fixes the sequence; without one, a fresh Guid varies it from run
        // to run.
        var random = new LockedRandom(options.Seed ?? Guid.NewGuid().GetHashCode());
        Scheduler = new NetworkScheduler(options.WorkerThreads);
        AdNetwork = new DesktopAdNetwork(options, Scheduler, random, logger);
        AppOpenAds = new DesktopAppOpenAds(options, Scheduler, random, logger);
        // Analytics and remote configuration answer through the same object, so they share its
        // scheduler and latency.
        var answers = new ServiceAnswers(Scheduler, options.AnswerLatencySeconds, logger);
        Analytics = new DesktopAnalytics(dataFolder, logger, answers);
        Attribution = new DesktopAttribution(dataFolder, logger);
        RemoteConfig = new DesktopRemoteConfig(dataFolder, options.Offline, logger, answers);
        SocialSdk = new DesktopSocialSdk(dataFolder, logger);
        ReviewSheet = new ReviewSheetService();
        Notifications = new DesktopNotifications(dataFolder, logger, scheduler: Scheduler);
    }

    public DesktopServiceOptions Options { get; }

    public NetworkScheduler Scheduler { get; }

    public DesktopAdNetwork AdNetwork { get; }

    public DesktopAppOpenAds AppOpenAds { get; }

    public DesktopAnalytics Analytics { get; }

    public DesktopAttribution Attribution { get; }

    public DesktopRemoteConfig RemoteConfig { get; }

    public DesktopSocialSdk SocialSdk { get; }

    public ReviewSheetService ReviewSheet { get; }

    public DesktopNotifications Notifications { get; }

    /// <summary>Makes the stand-ins over <paramref name="dataFolder"/> the game's services until disposed.</summary>
    public static DesktopServices Install(DesktopServiceOptions options, string dataFolder, ILogger logger)
    {
        // The whole set is built before the first slot changes, so an exception during
        // construction leaves the previous services in place.
        var services = new DesktopServices(options, dataFolder, logger);
        PlatformServices.Mediation = services.AdNetwork;
        PlatformServices.AppOpenAds = services.AppOpenAds;
        PlatformServices.Analytics = services.Analytics;
        PlatformServices.Attribution = services.Attribution;
        PlatformServices.RemoteConfig = services.RemoteConfig;
        PlatformServices.SocialSdk = services.SocialSdk;
        PlatformServices.InAppReview = services.ReviewSheet;
        PlatformServices.Notifications = services.Notifications;
        return services;
    }

    /// <summary>Applies what the options change in the loaded game (the interstitial start delay); call once the start scene is loaded.</summary>
    public void ApplyToGame()
    {
        // A delay of 0 counts as set and is applied; only null keeps the game's own value. Before
        // the config manager exists, the step is skipped without an error.
        if (Options.InterstitialStartDelay is { } seconds && GameConfigManager.instance is { } config)
        {
            config.gameconfig.timeStartShowInter = seconds;
        }
        // Notifications need the current world, which is why they are attached here and not in
        // Install.
        if (World.Current is { } world)
        {
            Notifications.Attach(world);
        }
    }

    /// <summary>Puts the do-nothing stand-ins back.</summary>
    public void Dispose()
    {
        // The slots are overwritten whichever set they hold, so dispose one set before installing
        // the next; disposing the older one later would remove the newer.
        PlatformServices.Mediation = new NoMediationSdk();
        PlatformServices.AppOpenAds = new NoAppOpenAdSdk();
        PlatformServices.Analytics = new NoAnalyticsService();
        PlatformServices.Attribution = new NoAttributionService();
        PlatformServices.RemoteConfig = new NoRemoteConfigService();
        PlatformServices.SocialSdk = new NoSocialSdk();
        PlatformServices.InAppReview = new NoInAppReviewService();
        PlatformServices.Notifications = new NoOsNotificationService();
        // Disposed last, after its slot has been refilled, so the game no longer finds it there
        // while it shuts down.
        Notifications.Dispose();
    }
}
