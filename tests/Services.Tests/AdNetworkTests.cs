/*
 * Runs the desktop advertisement services and the ad manager on top of them inside a test host,
 * from loading through the card on screen to the events the game hears. Most tests build a
 * ServicesHost, subscribe a Watch to the hub, start the manager and then step frames until an
 * expected event arrives. Service options fix the fill rate, delays and random seed, so failures
 * can be forced. With workerThreads the raw services answer on other threads, and the manager must
 * bring its events back to the main one; without it a virtual clock decides when answers come.
 */
using System.Numerics;
using Halvane.Ads;
using Halvane.Caddow;
using Halvane.Engine;
using Xunit;

namespace Halvane.Services.Tests;

public class AdNetworkTests
{
    /// <summary>
    /// Writes down five hub events in the order they arrive, with the threads they arrive on. The
    /// hub is static, so Dispose must remove the handlers or they would keep recording during later
    /// tests.
    /// </summary>
    private sealed class Watch : IDisposable
    {
        private readonly List<Action> undo = new();

        public Watch()
        {
            On<FullscreenAdsShownEvent>("shown");
            On<FullscreenAdsHiddenEvent>("hidden");
            On<IntersShowCompletedEvent>("inters completed");
            On<BannerLoadedEvent>("banner loaded");
            On<MAXInitializedEvent>("started");
        }

        public List<string> Events { get; } = new();

        public HashSet<int> Threads { get; } = new();

        public void Dispose() => undo.ForEach(u => u());

        private void On<E>(string name)
            where E : AVexoEvent, new()
        {
            // Held in a variable because the removal below has to pass the same delegate that was
            // added.
            Action handler = () =>
            {
                Events.Add(name);
                Threads.Add(Environment.CurrentManagedThreadId);
            };
            Signals.Get<E>().AddListener(handler);
            undo.Add(() => Signals.Get<E>().RemoveListener(handler));
        }
    }

    /// <summary>
    /// Starts a manager and returns once it has started and the kind of ad the test needs is
    /// loaded. The watch must exist before this call, or the start event would be missed and the
    /// wait would fail.
    /// </summary>
    private static MaxAdManager StartAds(ServicesHost env, Watch watch, bool interstitial = true)
    {
        var ads = new MaxAdManager(PlatformServices.Mediation, new AdSettings());
        ads.Init(false);
        Assert.True(env.StepUntil(() => watch.Events.Contains("started")
            && (interstitial ? ads.IsInterstitialAdAvailable() : ads.IsRewardedVideoAvailable())));
        return ads;
    }

    [Fact]
    public void An_interstitial_is_a_card_over_everything_that_closes_after_its_countdown()
    {
        using var env = new ServicesHost(workerThreads: true);
        using var watch = new Watch();
        int gameClicks = 0;
        var game = new SceneObject("Game", rect: true);
        game.AddComponent<Canvas>();
        var button = new SceneObject("Button", rect: true);
        button.Transform.SetParent(game.Transform, false);
        // Anchored from corner to corner, so the button lies beneath the card and would take the
        // click if the card let it through.
        button.RectTransform!.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        button.AddComponent<Image>();
        button.AddComponent<Button>().Clicked += () => gameClicks++;
        env.Host.World.AddRoot(game);

        MaxAdManager ads = StartAds(env, watch);
        Assert.True(env.Services.AdNetwork.IsInitialized());
        Assert.True(ads.ShowInterstitialAds());
        Assert.True(env.Host.Find("AdOverlay/Card").ActiveSelf);
        Assert.Equal("Advertisement", env.Host.Get<Text>("AdOverlay/Card/Title").Content);
        // The card cannot be closed at first; its button appears when the countdown is over.
        Assert.False(env.Host.Find("AdOverlay/Card/Close").ActiveSelf);

        env.Host.Click("Game/Button");
        Assert.Equal(0, gameClicks); // the card swallows the game's input

        env.Run(2.1f);
        Assert.True(env.Host.Find("AdOverlay/Card/Close").ActiveSelf);
        env.Host.Click("AdOverlay/Card/Close");
        Assert.True(env.StepUntil(() => watch.Events.Contains("inters completed")));
        Assert.False(env.Host.Find("AdOverlay/Card").ActiveSelf);
        // The banner loads on its own schedule and may fall anywhere in the list, so it is taken
        // out before the order is compared.
        Assert.Equal(new[] { "started", "shown", "hidden", "inters completed" }, watch.Events.Where(e => e != "banner loaded"));
        // The raw callbacks come from worker threads here, yet every hub event must have been
        // raised on the test's thread.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, watch.Threads);

        // Single also proves that one showing is reported as paid exactly once.
        var paid = JsonLinesLog.Read(Path.Combine(env.DataFolder, "logs", DesktopAnalytics.FileName))
            .Single(r => r.GetProperty("event").GetString() == "ad_impression_mediation");
        Assert.InRange(paid.GetProperty("params").GetProperty("value").GetDouble(), 0.002, 0.02);
        Assert.Equal("US", paid.GetProperty("params").GetProperty("country_code").GetString());
        // With the card gone, the same button receives clicks again.
        env.Host.Click("Game/Button");
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void Asking_whether_an_ad_is_ready_allocates_nothing()
    {
        // The fail popup's continue button asks every half second while it shows.
        using var env = new ServicesHost();
        using var watch = new Watch();
        MaxAdManager ads = StartAds(env, watch, interstitial: false);
        bool ready = true;
        // Warms the interstitial query; the rewarded one has already run while StartAds was
        // waiting.
        _ = ads.IsInterstitialAdAvailable();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // Collects the answers without asserting inside the loop, so the measurement holds
            // nothing but the queries.
            ready &= ads.IsRewardedVideoAvailable();
            _ = ads.IsInterstitialAdAvailable();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ready);
    }

    [Fact]
    public void The_rewarded_video_grants_its_reward_when_its_countdown_ends()
    {
        using var env = new ServicesHost();
        using var watch = new Watch();
        MaxAdManager ads = StartAds(env, watch, interstitial: false);
        var order = new List<string>();
        ads.RewardedAdsContinue += (_, e) => order.Add("continue " + e);
        ads.RewardedAdDismissed += (_, _) => order.Add("dismissed");

        Assert.True(ads.ShowAdsToContinue());
        // Reward and dismissal are both still absent after 2 s; another 1.2 s carries the video
        // past the end of its countdown.
        env.Run(2f);
        Assert.Empty(order);
        env.Run(1.2f);
        Assert.True(env.StepUntil(() => order.Count == 1));
        Assert.Equal("continue ViewAdsToContinue : continue : 1", order[0]);
        // The reward does not close the card: the dismissal follows only from this click.
        env.Host.Click("AdOverlay/Card/Close");
        Assert.True(env.StepUntil(() => order.Count == 2));
        Assert.Equal("dismissed", order[1]);
    }

    [Fact]
    public void An_injected_display_failure_shows_no_card_and_ends_the_fullscreen_state()
    {
        // A fill rate of 1 lets the ad load and a display failure rate of 1 makes its showing
        // fail, so only the display step is at fault.
        using var env = new ServicesHost(new DesktopServiceOptions { FillRate = 1, LoadLatencySeconds = 0.2, StartDelaySeconds = 0.1, DisplayFailRate = 1, Seed = 3 });
        using var watch = new Watch();
        MaxAdManager ads = StartAds(env, watch);
        // Still true, because the failure is reported later through an event and not by the return
        // value.
        Assert.True(ads.ShowInterstitialAds());
        Assert.True(env.StepUntil(() => watch.Events.Contains("hidden")));
        Assert.False(env.Host.Find("AdOverlay/Card").ActiveSelf);
        // The hidden event lets listeners leave their advertisement state, but nothing was
        // completed, so the game's time of the last interstitial must not move.
        Assert.DoesNotContain("inters completed", watch.Events);
    }

    [Fact]
    public void Without_fill_or_offline_nothing_loads_and_the_manager_keeps_retrying()
    {
        using var env = new ServicesHost(new DesktopServiceOptions { Offline = true, LoadLatencySeconds = 0.2, StartDelaySeconds = 0.1, Seed = 3 });
        using var watch = new Watch();
        var ads = new MaxAdManager(PlatformServices.Mediation, new AdSettings());
        ads.Init(false);
        // Both kinds keep their own attempt counter, and each failed load raises its own.
        Assert.True(env.StepUntil(() => ads.intersRetryAttempt == 2 && ads.rewardedRetryAttempt == 2));
        // Gives the pause before the next attempt time to pass before the third failure is
        // awaited.
        env.Run(4.5f);
        Assert.True(env.StepUntil(() => ads.intersRetryAttempt == 3));
        Assert.False(ads.IsInterstitialAdAvailable());
        // A refused show must not raise the shown event, or the game would wait for an
        // advertisement that never ends.
        Assert.False(ads.ShowInterstitialAds());
        Assert.DoesNotContain("shown", watch.Events);
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_reported_in_screen_pixels()
    {
        using var env = new ServicesHost();
        using var watch = new Watch();
        var ads = new MaxAdManager(PlatformServices.Mediation, new AdSettings());
        ads.Init(false);
        Assert.True(env.StepUntil(() => watch.Events.Contains("banner loaded")));
        Assert.True(ads.IsBannerAvailable());
        // The strip may not have been created yet or may be inactive; either counts as not shown.
        Assert.False(env.Host.World.Find("AdOverlay/Banner")?.ActiveSelf ?? false); // loaded, not shown

        ads.DisplayBannerAd();
        Assert.True(env.Host.Find("AdOverlay/Banner").ActiveSelf);
        // In pixels of a screen 1080 wide: the strip starts at the lower left corner and is 150
        // high.
        Assert.Equal(new Rect(0, 0, 1080, 150), ads.GetBannerLayout());
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), env.Host.Get<Image>("AdOverlay/Banner").Color);
        ads.HideBannerAd();
        Assert.False(env.Host.Find("AdOverlay/Banner").ActiveSelf);
    }

    [Fact]
    public void A_load_asked_again_after_no_fill_allocates_nothing_where_it_is_asked()
    {
        // The ad managers (interstitial, rewarded, app-open) ask again after every failure, from the main thread's frame loop.
        using var env = new ServicesHost(new DesktopServiceOptions { FillRate = 0, LoadLatencySeconds = 0.5, StartDelaySeconds = 0.2, Seed = 7 });
        var network = env.Services.AdNetwork;
        int failures = 0;
        network.InterstitialLoadFailed += (_, _) => failures++;
        network.RewardedLoadFailed += (_, _) => failures++;
        DesktopAppOpenAds appOpen = env.Services.AppOpenAds;
        // The request and the callback are made once, outside the measured part, so only the
        // services' own allocations count.
        var request = new AppOpenAdRequest();
        // An ad that loads against expectation adds 100, which overshoots the awaited total and
        // makes the wait below fail.
        Action<IAppOpenAd?, AppOpenAdError?> appOpenLoaded = (ad, _) => failures += ad is null ? 1 : 100;
        network.InitializeSdk();
        Assert.True(env.StepUntil(network.IsInitialized));
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            network.LoadInterstitial("inters");
            network.LoadRewardedAd("rewarded");
            appOpen.LoadAd("open", AdOrientation.Portrait, request, appOpenLoaded);
            // Taken before the assertion, whose message text allocates.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(round == 0 || bytes == 0, $"round {round}: {bytes} B");
            // Each round brings three failures, so the totals are 3, 6 and 9; waiting for them
            // ensures that no load is pending when the next round asks.
            Assert.True(env.StepUntil(() => failures == 3 * (round + 1)));
        }
    }

    [Fact]
    public void In_a_window_callbacks_of_the_raw_network_arrive_on_worker_threads()
    {
        using var env = new ServicesHost(workerThreads: true);
        int main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Answers may come from several threads while the test reads the list, so writer and
        // reader take the same lock.
        env.Services.AdNetwork.SdkInitialized += _ => { lock (threads) { threads.Add(Environment.CurrentManagedThreadId); } };
        env.Services.AdNetwork.InterstitialLoaded += (_, _) => { lock (threads) { threads.Add(Environment.CurrentManagedThreadId); } };
        env.Services.AdNetwork.InitializeSdk();
        env.Services.AdNetwork.LoadInterstitial("u");
        Assert.True(env.StepUntil(() => { lock (threads) { return threads.Count == 2; } }));
        Assert.DoesNotContain(main, threads);
    }

    [Fact]
    public void Under_a_virtual_clock_every_answer_comes_on_the_main_thread_at_the_frame_it_falls_due_in()
    {
        using var env = new ServicesHost();
        int main = Environment.CurrentManagedThreadId;
        var heard = new List<(string What, int Thread, double At)>();
        // Notes what arrived, on which thread and at what time of the host's clock.
        void Heard(string what) => heard.Add((what, Environment.CurrentManagedThreadId, env.Host.World.Time.RealTimeAsDouble));
        env.Services.AdNetwork.SdkInitialized += _ => Heard("started");
        env.Services.AdNetwork.InterstitialLoaded += (_, _) => Heard("loaded");
        env.Services.AdNetwork.InitializeSdk();
        env.Services.AdNetwork.LoadInterstitial("u");
        Task<bool> check = env.Services.Analytics.CheckDependenciesAsync();
        Task fetch = env.Services.RemoteConfig.FetchAsync();

        // No real time is given to any thread: the virtual clock alone decides.
        env.Host.Advance(0.05f);
        // At 0.05 s nothing is due yet.
        Assert.False(check.IsCompleted);
        Assert.False(fetch.IsCompleted);
        // The clock now stands at 0.17 s: the dependency check and the fetch are done, but the
        // network's start at 0.2 s is still ahead.
        env.Host.Advance(0.12f);
        Assert.Equal(TaskStatus.RanToCompletion, check.Status);
        Assert.True(fetch.IsCompleted);
        Assert.Empty(heard);
        // 0.22 s, just past the start; the ad requested before it is not due until 0.5 s.
        env.Host.Advance(0.05f);
        Assert.Equal([("started", main)], heard.Select(h => (h.What, h.Thread)));
        // 0.52 s, just past the load.
        env.Host.Advance(0.3f);
        Assert.Equal([("started", main), ("loaded", main)], heard.Select(h => (h.What, h.Thread)));
        // An answer waits for the first frame after it falls due, so up to one and a half frames
        // of delay are allowed, but no early arrival.
        Assert.InRange(heard[0].At, 0.2, 0.2 + (1.5 / 60));
        Assert.InRange(heard[1].At, 0.5, 0.5 + (1.5 / 60));
    }

    [Fact]
    public void App_open_ads_have_their_own_card_and_report_on_worker_threads()
    {
        using var env = new ServicesHost(workerThreads: true);
        DesktopAppOpenAds network = env.Services.AppOpenAds;
        bool started = false;
        network.Initialize(() => started = true);
        Assert.True(env.StepUntil(() => started));
        IAppOpenAd? ad = null;
        int loadThread = 0;
        network.LoadAd("unit", AdOrientation.Portrait, new AppOpenAdRequest(), (loaded, _) =>
        {
            // Stored before the ad, because the wait below ends as soon as the ad is set and the
            // thread id must be there by then.
            loadThread = Environment.CurrentManagedThreadId;
            ad = loaded;
        });
        Assert.True(env.StepUntil(() => ad is not null));
        Assert.NotEqual(Environment.CurrentManagedThreadId, loadThread);
        var events = new List<string>();
        ad!.Presented += () => { lock (events) { events.Add("presented"); } };
        ad.Closed += () => { lock (events) { events.Add("closed"); } };
        ad.Show();
        Assert.True(env.Host.Find("AdOverlay/AppOpenCard").ActiveSelf);
        // The app-open card is separate, so showing it must leave the interstitial's card hidden.
        Assert.False(env.Host.Find("AdOverlay/Card").ActiveSelf);
        // The close button can be clicked only after this card's own shorter countdown.
        env.Run(1.1f);
        env.Host.Click("AdOverlay/AppOpenCard/Close");
        Assert.True(env.StepUntil(() => { lock (events) { return events.Count == 2; } }));
        Assert.Equal(new[] { "presented", "closed" }, events);
    }

    [Fact]
    public void The_test_configuration_starts_interstitials_at_once()
    {
        using var env = new ServicesHost(new DesktopServiceOptions { InterstitialStartDelay = 0 });
        var config = new SceneObject("GameConfigManager");
        config.AddComponent<GameConfigManager>();
        // Adding the root creates the component, which sets the instance read on the next line;
        // without it ApplyToGame would have no configuration to change.
        env.Host.World.AddRoot(config);
        // Confirms that the normal value is not 0 already, so the 0 below must come from the
        // service options.
        Assert.Equal(30, GameConfigManager.instance!.gameconfig.timeStartShowInter);
        env.Services.ApplyToGame();
        Assert.Equal(0, GameConfigManager.instance.gameconfig.timeStartShowInter);
    }
}
