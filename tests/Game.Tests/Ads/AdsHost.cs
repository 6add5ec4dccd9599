/*
 * Sets up the surroundings that ad tests need and puts them back afterwards. The constructor swaps
 * the static platform services for recording ones, optionally builds the game objects, and
 * subscribes to hub events; StartAds adds a manager over a fake SDK. What these report ends up
 * through Note in one list, so a test can compare the order of events across sources. Create it on
 * the thread that steps the host, since that thread is captured as the main one, and dispose it so
 * that the static services and listeners do not leak into other tests.
 */
using Halvane.Ads;
using Halvane.Caddow.Tests.Analytics;
using Halvane.Engine;
using Halvane.Testing;

namespace Halvane.Caddow.Tests.Ads;

/// <summary>A headless world with recording analytics and attribution, an optional application
/// object, and one timeline of hub events, contract events, analytics and attribution events.</summary>
internal sealed class AdsHost : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these three hold the services as they
    /// were before the constructor replaces them.
    /// </summary>
    private readonly IAnalyticsService previousAnalytics = PlatformServices.Analytics;
    private readonly IAttributionService previousAttribution = PlatformServices.Attribution;
    private readonly IRemoteConfigService previousRemote = PlatformServices.RemoteConfig;
    private readonly List<Action> unsubscribe = new();
    /// <summary>
    /// Guards the timeline, because entries can be noted from SDK callback threads while the test
    /// thread takes a copy.
    /// </summary>
    private readonly object gate = new();

    public AdsHost(bool withGame = true, DateTimeOffset? startUtc = null)
    {
        Host = TestHost.Create(startUtc: startUtc);
        MainThread.Capture();
        Analytics.Observer = name => Note("analytics " + name);
        PlatformServices.Analytics = Analytics;
        PlatformServices.Attribution = Attribution;
        PlatformServices.RemoteConfig = new NoRemoteConfigService();
        Attribution.Observer = name => Note("attribution " + name);
        if (withGame)
        {
            // The configuration object enters the world before the game manager, and one frame
            // then runs so that both are set up when the constructor returns.
            var config = new SceneObject("GameConfigManager");
            config.AddComponent<GameConfigManager>();
            Host.World.AddRoot(config);
            var game = new SceneObject("GameManager");
            Game = game.AddComponent<GameManager>();
            Host.World.AddRoot(game);
            Host.Step();
        }
        // The subscriptions come after the first frame, so hub events raised while the game
        // objects start are not on the timeline.
        Watch<FullscreenAdsShownEvent>("shown");
        Watch<FullscreenAdsHiddenEvent>("hidden");
        Watch<BannerLoadedEvent>("banner loaded");
        Watch<IntersShowCompletedEvent>("inters completed");
        Watch<MAXInitializedEvent>("sdk started");
        Watch<AppOpenAdLoadedEvent>("app-open loaded");
        Watch<AppOpenAdDismissedEvent>("app-open dismissed");
    }

    public TestHost Host { get; }

    public GameManager? Game { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public TimelineAttribution Attribution { get; } = new();

    public List<string> Timeline { get; } = new();

    /// <summary>Thread ids of the main-thread hub events seen, for checks that reactions ran on the test thread.</summary>
    public HashSet<int> HubThreads { get; } = new();

    public List<string> TakeTimeline()
    {
        // Copying and clearing under one lock keeps an entry noted in between from being lost.
        lock (gate)
        {
            var copy = Timeline.ToList();
            Timeline.Clear();
            return copy;
        }
    }

    /// <summary>A manager over <paramref name="sdk"/>, started, with its contract events on the timeline.</summary>
    public MaxAdManager StartAds(FakeMediationSdk sdk)
    {
        var ads = new MaxAdManager(sdk, new AdSettings());
        ads.Init(true);
        // The observer is attached after Init, so the timeline holds only the SDK calls made from
        // here on.
        sdk.Observer = call => Note("sdk " + call);
        ads.RewardedAdsContinue += (_, e) => Note("continue " + e);
        ads.RewardedForCount += (_, e) => Note("count " + e);
        ads.RewardedAdDismissed += (_, _) => Note("dismissed");
        ads.RewardedAdShowFailed += (_, _) => Note("show failed");
        ads.RewardedAdReady += (_, _) => Note("rewarded ready");
        return ads;
    }

    public void Note(string entry)
    {
        lock (gate)
        {
            Timeline.Add(entry);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, giving worker threads real time to deliver.</summary>
    public void StepUntil(Func<bool> done, int seconds = 10)
    {
        // The limit is in real seconds, not game time. Running out of time throws nothing, so
        // callers must check their condition again afterwards.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && limit.Elapsed.TotalSeconds < seconds)
        {
            Host.Step();
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        // The order matters. Listeners go first, so that tearing down the world adds no entries;
        // the services are restored last, so objects that report while being destroyed still reach
        // the recorders.
        foreach (Action undo in unsubscribe)
        {
            undo();
        }
        // The roots are copied first because destroying them can change the collection being
        // walked.
        foreach (SceneObject root in Host.World.Roots.ToArray())
        {
            Host.World.Destroy(root);
        }
        Host.Step();
        Host.Dispose();
        PlatformServices.Analytics = previousAnalytics;
        PlatformServices.Attribution = previousAttribution;
        PlatformServices.RemoteConfig = previousRemote;
    }

    private void Watch<E>(string name)
        where E : AVexoEvent, new()
    {
        E hubEvent = Signals.Get<E>();
        // One delegate is used for both adding and removing, since removal needs the same one to
        // find it.
        Action handler = () =>
        {
            HubThreads.Add(Environment.CurrentManagedThreadId);
            Note(name);
        };
        hubEvent.AddListener(handler);
        unsubscribe.Add(() => hubEvent.RemoveListener(handler));
    }
}
