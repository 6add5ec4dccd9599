/*
 * Follows an app-open ad from load to show, close, failure and retry against a fake SDK. The
 * nested Fixture builds the host, sets the open count and running mode, and initializes the
 * manager; the tests then play the SDK's part by answering loads and raising the ad's events.
 * Reactions are handed to the main thread, so a test must step the host after each callback before
 * it checks the result. PendingLoads shows the requests not answered yet, and LoadTimes when each
 * one was made.
 */
using Halvane.Ads;
using Halvane.Caddow.Tests.Analytics;
using Halvane.Config;
using Xunit;

namespace Halvane.Caddow.Tests.Ads;

public class AppOpenAdManagerTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(int openCount = 1, RunningMode mode = RunningMode.Production)
        {
            Env = new AdsHost();
            // The open count and the running mode are set before Initialize, because the request
            // configuration passed to the SDK depends on the mode.
            Env.Game!.userData.appOpenCount = openCount;
            GameConfigManager.instance!.gameconfig.runningMode = mode;
            Manager = new AppOpenAdManager(Sdk, null, new AdSettings());
            Manager.Initialize();
        }

        public AdsHost Env { get; }

        public FakeAppOpenSdk Sdk { get; } = new();

        public AppOpenAdManager Manager { get; }

        /// <summary>The SDK reports its start, the first load follows on the main thread and is answered with an ad.</summary>
        public FakeAppOpenAd StartWithAd()
        {
            // The Started callback exists only once Initialize has run. The single pending load is
            // checked before it is answered, so a missing or doubled first request fails here.
            Sdk.Started!();
            Env.Host.Step(2);
            Assert.Single(Sdk.PendingLoads);
            var ad = new FakeAppOpenAd();
            Sdk.CompleteLoad(ad);
            Env.Host.Step();
            return ad;
        }

        public void Dispose() => Env.Dispose();
    }

    [Theory]
    [InlineData(239, 1, 0)]
    [InlineData(240, 0, 1)]
    public void An_ad_is_fresh_for_four_hours(int minutesLater, int shows, int newLoads)
    {
        using var f = new Fixture();
        FakeAppOpenAd ad = f.StartWithAd();
        Assert.Contains("app-open loaded", f.Env.Timeline);

        // The clock jumps to one second before the given age, and the frames that follow carry it
        // on. For 240 minutes that is 14399 s plus sixty frames, enough to cross the limit of
        // 14400 s; for 239 minutes the ad stays under it.
        f.Env.Host.Clock.Advance((minutesLater * 60) - 1);
        f.Env.Host.Step(60);
        f.Manager.ShowAdIfAvailable();
        Assert.Equal(shows, ad.Shows);
        // A fresh ad is shown and nothing is requested yet; a stale one is not shown, and the call
        // asks for a replacement instead.
        Assert.Equal(newLoads, f.Sdk.PendingLoads.Count);
    }

    /// <summary>
    /// With no remote value the threshold is 1, so a count of 0 shows nothing and 1 does. With a
    /// remote value of 3, a count of 2 is too low and 3 is enough, as the limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(null, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    public void The_open_count_must_reach_the_remote_threshold(int? remoteStart, int openCount, bool shown)
    {
        using var f = new Fixture(openCount);
        var remote = new FixedRemoteConfig();
        if (remoteStart is { } start)
        {
            remote.Values[RemoteConfigsManager.AppOpenAdStartKey] = start;
        }
        // The host saved the earlier service when the fixture was built, so its Dispose undoes
        // this replacement as well.
        PlatformServices.RemoteConfig = remote;
        FakeAppOpenAd ad = f.StartWithAd();
        f.Manager.ShowAdIfAvailable();
        Assert.Equal(shown ? 1 : 0, ad.Shows);
    }

    [Fact]
    public void Presented_then_closed_drops_the_ad_reloads_and_tells_the_menu_a_frame_later()
    {
        using var f = new Fixture();
        FakeAppOpenAd ad = f.StartWithAd();
        f.Manager.ShowAdIfAvailable();
        ad.RaisePresented();
        ad.RaiseImpression();
        ad.RaisePaid();
        f.Env.Host.Step();
        Assert.True(f.Manager.isShowingAd);
        // A second request while the ad is on screen must not show it again.
        f.Manager.ShowAdIfAvailable();
        Assert.Equal(1, ad.Shows);

        // Emptying the timeline leaves only what the close causes. The first frame clears the flag
        // and requests a new ad; the hub event comes one frame later.
        f.Env.TakeTimeline();
        ad.RaiseClosed();
        f.Env.Host.Step();
        Assert.False(f.Manager.isShowingAd);
        Assert.Single(f.Sdk.PendingLoads);
        Assert.Empty(f.Env.TakeTimeline());
        f.Env.Host.Step();
        Assert.Equal(new[] { "app-open dismissed" }, f.Env.TakeTimeline());
        // The new load has not been answered, so there is no ad to show, and the closed one must
        // not be used again.
        f.Manager.ShowAdIfAvailable();
        Assert.Equal(1, ad.Shows); // shown at most once
    }

    [Fact]
    public void A_failed_presentation_drops_the_ad_and_reloads_without_telling_the_game()
    {
        using var f = new Fixture();
        FakeAppOpenAd ad = f.StartWithAd();
        f.Manager.ShowAdIfAvailable();
        f.Env.TakeTimeline();
        ad.RaiseFailed();
        // Three frames are more than the two a closed ad needs to reach the game, so a dismissed
        // event raised by mistake would be on the timeline by now.
        f.Env.Host.Step(3);
        Assert.Single(f.Sdk.PendingLoads);
        Assert.Empty(f.Env.TakeTimeline());
        Assert.False(f.Manager.isShowingAd);
        f.Manager.ShowAdIfAvailable();
        Assert.Equal(1, ad.Shows);
    }

    [Fact]
    public void Each_load_error_schedules_exactly_one_load_ten_seconds_later()
    {
        using var f = new Fixture();
        f.Sdk.Started!();
        f.Env.Host.Step(2);
        for (int round = 0; round < 2; round++)
        {
            double reported = f.Env.Host.World.Time.RealTimeAsDouble;
            int loads = f.Sdk.LoadTimes.Count;
            f.Sdk.CompleteLoad(null);
            // 25 s leaves room for two waits of ten seconds, so a second load scheduled by the
            // same error would show up in the count. The next round fails this load in turn, to
            // show that every error starts a new wait.
            f.Env.Host.Advance(25f);
            Assert.Equal(loads + 1, f.Sdk.LoadTimes.Count);
            // The hand-over to the main thread and the executor's next frame add a few frames at most.
            Assert.InRange(f.Sdk.LoadTimes[^1] - reported, 10.0, 10.0 + (4 * Testing.TestHost.FrameSeconds));
        }
    }

    [Fact]
    public void A_load_retry_allocates_nothing_on_the_main_thread_once_warm()
    {
        using var f = new Fixture();
        f.Sdk.Started!();
        f.Env.Host.Step(2);
        // The fake's lists get their room in advance, so that their growth is not counted as the
        // manager's allocation.
        f.Sdk.LoadTimes.Capacity = 16;
        f.Sdk.PendingLoads.Capacity = 16;
        f.Sdk.CompleteLoad(null);
        f.Env.Host.Advance(12f);
        for (int round = 0; round < 2; round++)
        {
            int loads = f.Sdk.LoadTimes.Count;
            // The error is reported before the counter is read, so what the fake allocates in
            // raising it is left out, while the reaction on the main thread is measured.
            f.Sdk.CompleteLoad(null);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The error's hand-over, the ten seconds' wait and the new load.
            f.Env.Host.Advance(12f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(loads + 1, f.Sdk.LoadTimes.Count);
        }
    }

    [Theory]
    [InlineData(RunningMode.Production, false)]
    [InlineData(RunningMode.StageBuilding, true)]
    public void Test_devices_are_set_only_outside_production(RunningMode mode, bool testDevices)
    {
        using var f = new Fixture(mode: mode);
        AppOpenRequestConfiguration config = f.Sdk.Configuration!;
        Assert.Equal(ChildDirectedTreatment.Unspecified, config.ChildDirectedTreatment);
        Assert.True(config.SameAppKeyEnabled);
        Assert.True(f.Sdk.PauseOnBackground);
        Assert.Equal(testDevices ? new[] { "SIMULATOR", new AdSettings().testDeviceId } : Array.Empty<string>(), config.TestDeviceIds);
    }
}
