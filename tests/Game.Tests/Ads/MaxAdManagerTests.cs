/*
 * Checks MaxAdManager through a FakeMediationSdk: start-up, load retries, interstitial and
 * rewarded shows, revenue reports and the banner. A test starts the manager on an AdsHost, raises
 * SDK callbacks by hand and steps the host, because the reactions run in a later frame and not
 * inside the callback. The host's timeline gathers SDK calls, analytics and game events in one
 * list, so the assertions check order across them as well as content. TakeTimeline also empties
 * that list, and calling it before the action under test drops the start-up entries.
 */
using Halvane.Ads;
using Halvane.Caddow.Tests.Analytics;
using Xunit;

namespace Halvane.Caddow.Tests.Ads;

public class MaxAdManagerTests
{
    /// <summary>
    /// Expected unit ids are read from a default AdSettings instead of being spelled out, so the
    /// expectations follow when a default id changes.
    /// </summary>
    private static readonly AdSettings Units = new();
    private static readonly MediationErrorInfo NoFill = new(204, "no fill");
    private static string Inter => Units.interstitialAdUnitId;
    private static string Rewarded => Units.rewardedAdUnitId;
    private static string Banner => Units.bannerAdUnitId;

    /// <summary>
    /// The default revenue of 0.01 is the value the interstitial test expects in its ad_impression
    /// event, so the two must change together.
    /// </summary>
    private static MediationAdInfo Info(string unit, string format, double revenue = 0.01)
        => new(unit, format, "Test Network", "default", revenue);

    // Reports the failure, lets the reaction run in the next frame, then steps until the retried load
    // reaches the SDK; answers the seconds between the reaction and the retry.
    private static double FailAndMeasure(AdsHost env, FakeMediationSdk sdk, Action fail, string loadCall)
    {
        // Counting first lets earlier loads with the same prefix stay in the record: the wait ends
        // when the count grows past this number.
        int before = sdk.TimesOf(loadCall).Count;
        fail();
        env.Host.Step();
        // Taken after the step because the back-off starts when the reaction runs, not when the
        // callback is raised.
        double reacted = env.Host.World.Time.RealTimeAsDouble;
        // The limit of 4200 frames stops the loop when no retry comes, and the assertion below
        // then fails instead of the test hanging.
        for (int frame = 0; frame < 70 * 60 && sdk.TimesOf(loadCall).Count == before; frame++)
        {
            env.Host.Step();
        }
        List<double> loads = sdk.TimesOf(loadCall);
        // Fails both when no retry came and when one failure led to more than one load.
        Assert.Equal(before + 1, loads.Count);
        return loads[^1] - reacted;
    }

    /// <summary>
    /// Compares the waits in order. The lower bound is exact, so a retry that comes early fails,
    /// while one up to two frames late passes.
    /// </summary>
    private static void AssertWaits(int[] expected, List<double> waits)
    {
        Assert.Equal(expected.Length, waits.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // The retry runs in the first frame at or after its due time.
            Assert.InRange(waits[i], expected[i], expected[i] + (2 * Testing.TestHost.FrameSeconds));
        }
    }

    [Fact]
    public void Failed_loads_back_off_up_to_a_minute_and_a_successful_load_starts_over()
    {
        using var env = new AdsHost(withGame: false);
        var sdk = new FakeMediationSdk();
        env.StartAds(sdk);

        var rewardedWaits = new List<double>();
        // Ten failures in a row go well past the fifth, where the wait reaches 64 seconds, and so
        // show that it stays there and does not keep doubling.
        for (int i = 0; i < 10; i++)
        {
            rewardedWaits.Add(FailAndMeasure(env, sdk, () => sdk.RaiseRewardedLoadFailed(Rewarded, NoFill), "load rewarded"));
        }
        AssertWaits(new[] { 4, 8, 16, 32, 64, 64, 64, 64, 64, 64 }, rewardedWaits);

        // The interstitial starts at 4 seconds again although the rewarded unit has just reached
        // 64, which shows that the two units count their failures separately.
        var interWaits = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            interWaits.Add(FailAndMeasure(env, sdk, () => sdk.RaiseInterstitialLoadFailed(Inter, NoFill), "load inter"));
        }
        // The success must reset the count: the next wait is 4 seconds, where a fourth failure in
        // a row would have given 32.
        sdk.RaiseInterstitialLoaded(Inter, Info(Inter, "INTERSTITIAL"));
        env.Host.Step();
        interWaits.Add(FailAndMeasure(env, sdk, () => sdk.RaiseInterstitialLoadFailed(Inter, NoFill), "load inter"));
        AssertWaits(new[] { 4, 8, 16, 4 }, interWaits);
    }

    [Fact]
    public void A_retry_skips_the_load_when_an_ad_became_ready_meanwhile()
    {
        using var env = new AdsHost(withGame: false);
        var sdk = new FakeMediationSdk();
        env.StartAds(sdk);
        sdk.RaiseInterstitialLoadFailed(Inter, NoFill);
        env.Host.Step();
        // Set after the reaction has scheduled the retry but before it is due. The first wait is 4
        // seconds, so advancing by 5 passes the retry, which must look at readiness again at that
        // moment.
        sdk.InterstitialReady = true;
        env.Host.Advance(5f);
        Assert.Empty(sdk.TimesOf("load inter"));
    }

    [Fact]
    public void Show_requests_with_nothing_ready()
    {
        using var env = new AdsHost(withGame: false);
        var sdk = new FakeMediationSdk();
        MaxAdManager ads = env.StartAds(sdk);
        env.TakeTimeline();

        // An interstitial request with nothing ready is refused but starts a load, so that a later
        // request can succeed.
        Assert.False(ads.ShowInterstitialAds());
        Assert.Equal(new[] { "sdk load inter " + Inter }, env.TakeTimeline());

        // A refused rewarded request starts no load and leaves the placement null, so no later
        // reward can be credited to a show that never began.
        Assert.False(ads.ShowAdsToContinue());
        Assert.Empty(env.TakeTimeline());
        Assert.Null(ads.currentRewardedPlacement);
    }

    [Fact]
    public void Start_up_hands_the_key_over_creates_the_banner_and_loads_both_units_once_started()
    {
        using var env = new AdsHost(withGame: false);
        var sdk = new FakeMediationSdk();
        // The manager is built directly and the observer attached only later, so the start-up
        // calls are read from the fake's own record and stay out of the timeline.
        var ads = new MaxAdManager(sdk);
        ads.Init(false);
        var asset = new AdSettings();
        Assert.Equal(asset.sdkKey, ads.MAX_SDK_KEY);
        Assert.Equal(86, ads.MAX_SDK_KEY.Length);
        // The whole list is compared, so the order counts: the key goes in before the start call,
        // and the banner is created and set up without waiting for the SDK to report that it has
        // started. No load may appear yet.
        Assert.Equal(new[]
        {
            "key " + ads.MAX_SDK_KEY,
            "start",
            "banner " + Banner + " BottomCenter",
            "banner extra adaptive_banner=false",
            "banner colour 0.5 0.5 0.5 1",
        }, sdk.CallNames());
        // Creating the banner does not make it available; that takes a BannerLoaded callback.
        Assert.False(ads.IsBannerAvailable());

        sdk.Observer = call => env.Note("sdk " + call);
        sdk.RaiseSdkInitialized(new MediationSdkConfiguration("VN"));
        Assert.Empty(env.Timeline); // handed to the main thread, not run where the SDK reported it
        env.Host.Step();
        Assert.Equal(new[] { "sdk load inter " + Inter, "sdk load rewarded " + Rewarded, "sdk started" }, env.TakeTimeline());
    }

    [Fact]
    public void Interstitial_shown_displayed_paid_and_closed()
    {
        using var env = new AdsHost();
        // Without this flag the plain ad_impression event would be missing from the timeline
        // below.
        env.Game!.FirebaseAppIsReady = true;
        var sdk = new FakeMediationSdk { InterstitialReady = true };
        MaxAdManager ads = env.StartAds(sdk);
        env.TakeTimeline();

        Assert.True(ads.ShowInterstitialAds());
        // The SDK call and the "shown" event come within the request itself, with no frame between
        // them.
        Assert.Equal(new[] { "sdk show inter " + Inter + " - -", "shown" }, env.TakeTimeline());
        Assert.True(env.Game.isShowingAds);

        // Three callbacks are raised before a single step, so the list below also shows that their
        // reactions run in the order raised. Displayed gives the attribution event, the payment
        // both analytics events, and hidden the last three entries, with the next load requested
        // before the game is told.
        sdk.RaiseInterstitialDisplayed(Inter, Info(Inter, "INTERSTITIAL"));
        sdk.RaiseInterstitialRevenuePaid(Inter, Info(Inter, "INTERSTITIAL"));
        sdk.RaiseInterstitialHidden(Inter, Info(Inter, "INTERSTITIAL"));
        env.Host.Step();
        Assert.Equal(new[]
        {
            "attribution af_inters_ad_displayed",
            "analytics ad_impression_mediation",
            "analytics ad_impression",
            "sdk load inter " + Inter,
            "hidden",
            "inters completed",
        }, env.TakeTimeline());
        Assert.False(env.Game.isShowingAds);
        // Closing the interstitial stores the current game time, compared here to three decimals.
        Assert.Equal(env.Host.World.Time.Time, env.Game.lastTimeShowInters, 3);

        var impression = env.Analytics.Named("ad_impression").Single().Parameters;
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, impression.Select(p => p.Name));
        Assert.Equal("AppLovin", RecordingAnalytics.Value(impression, "ad_platform"));
        Assert.Equal("INTERSTITIAL", RecordingAnalytics.Value(impression, "ad_format"));
        Assert.Equal(0.01, impression.Single(p => p.Name == "value").Number);
        var mediation = env.Analytics.Named("ad_impression_mediation").Single().Parameters;
        // The two revenue events name the format differently: ad_impression passes on the SDK's
        // "INTERSTITIAL", while ad_impression_mediation uses "interstitial".
        Assert.Equal("interstitial", RecordingAnalytics.Value(mediation, "ad_format"));
        Assert.Equal("VN", RecordingAnalytics.Value(mediation, "country_code"));
    }

    [Fact]
    public void Interstitial_that_fails_to_display_only_ends_the_fullscreen_state()
    {
        using var env = new AdsHost();
        var sdk = new FakeMediationSdk { InterstitialReady = true };
        MaxAdManager ads = env.StartAds(sdk);
        Assert.True(ads.ShowInterstitialAds());
        env.TakeTimeline();

        sdk.RaiseInterstitialDisplayFailed(Inter, new MediationErrorInfo(-1, "broken"), Info(Inter, "INTERSTITIAL"));
        env.Host.Step();
        // The next load is still requested, but "inters completed" is absent, since that belongs
        // to an ad that was shown and closed.
        Assert.Equal(new[] { "sdk load inter " + Inter, "hidden" }, env.TakeTimeline());
        Assert.False(env.Game!.isShowingAds);
        // The time of the last interstitial is still -1 here, where a closed one would have stored
        // the current game time.
        Assert.Equal(-1, env.Game.lastTimeShowInters);
    }

    [Fact]
    public void Rewarded_continue_from_show_to_close()
    {
        using var env = new AdsHost();
        env.Game!.FirebaseAppIsReady = true;
        var sdk = new FakeMediationSdk { RewardedReady = true };
        MaxAdManager ads = env.StartAds(sdk);
        env.TakeTimeline();

        Assert.True(ads.ShowAdsToContinue());
        // The placement is kept by the manager and not passed to the SDK, whose call shows "-" in
        // its place. It returns below as the first part of the reward texts.
        Assert.Equal(AAdManager.VIEW_ADS_TO_CONTINUE, ads.currentRewardedPlacement);
        Assert.Equal(new[] { "sdk show rewarded " + Rewarded + " - -", "shown" }, env.TakeTimeline());

        MediationAdInfo info = Info(Rewarded, "REWARDED");
        sdk.RaiseRewardedDisplayed(Rewarded, info);
        sdk.RaiseRewardedReceivedReward(Rewarded, new MediationReward("coins", 1), info);
        sdk.RaiseRewardedRevenuePaid(Rewarded, info);
        sdk.RaiseRewardedClicked(Rewarded, info);
        sdk.RaiseRewardedHidden(Rewarded, info);
        env.Host.Step();
        // The reward is granted as soon as it is received, before the ad closes. The click leaves
        // no entry, and the three entries from the hidden callback come last.
        Assert.Equal(new[]
        {
            "attribution af_rewarded_ad_displayed",
            "continue ViewAdsToContinue : coins : 1",
            "count ViewAdsToContinue : coins : 1",
            "analytics ad_impression_mediation",
            "analytics ad_impression",
            "sdk load rewarded " + Rewarded,
            "hidden",
            "dismissed",
        }, env.TakeTimeline());
        Assert.Equal("video_reward", RecordingAnalytics.Value(env.Analytics.Named("ad_impression_mediation").Single().Parameters, "ad_format"));
    }

    [Fact]
    public void Rewarded_that_fails_to_display_reports_the_failure_after_the_hidden_event()
    {
        using var env = new AdsHost();
        var sdk = new FakeMediationSdk { RewardedReady = true };
        MaxAdManager ads = env.StartAds(sdk);
        Assert.True(ads.ShowAdsToContinue());
        env.TakeTimeline();

        sdk.RaiseRewardedDisplayFailed(Rewarded, new MediationErrorInfo(-1, "broken"), Info(Rewarded, "REWARDED"));
        env.Host.Step();
        // The order matters to listeners: the fullscreen state has ended before "show failed"
        // arrives, and the next load has already been requested.
        Assert.Equal(new[] { "sdk load rewarded " + Rewarded, "hidden", "show failed" }, env.TakeTimeline());
        Assert.False(env.Game!.isShowingAds);
    }

    [Fact]
    public void Loaded_rewarded_video_resets_the_back_off_and_tells_the_fail_popup()
    {
        using var env = new AdsHost(withGame: false);
        var sdk = new FakeMediationSdk();
        MaxAdManager ads = env.StartAds(sdk);
        sdk.RaiseRewardedLoadFailed(Rewarded, NoFill);
        env.Host.Step();
        // The counter rests at 1, so one failure makes it 2. Only one frame has passed, so the
        // retry due after 4 seconds has not run yet.
        Assert.Equal(2, ads.rewardedRetryAttempt);
        env.TakeTimeline();
        sdk.RaiseRewardedLoaded(Rewarded, Info(Rewarded, "REWARDED"));
        env.Host.Step();
        Assert.Equal(1, ads.rewardedRetryAttempt);
        // The single entry is the notice that a rewarded video can now be offered; a successful
        // load makes no further SDK call.
        Assert.Equal(new[] { "rewarded ready" }, env.TakeTimeline());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ad_impression_waits_for_the_analytics_service_while_revenue_reports_do_not(bool ready)
    {
        using var env = new AdsHost();
        env.Game!.FirebaseAppIsReady = ready;
        var sdk = new FakeMediationSdk();
        env.StartAds(sdk);
        env.TakeTimeline();

        sdk.RaiseInterstitialRevenuePaid(Inter, Info(Inter, "INTERSTITIAL"));
        sdk.RaiseRewardedRevenuePaid(Rewarded, Info(Rewarded, "REWARDED"));
        sdk.RaiseBannerRevenuePaid(Banner, Info(Banner, "BANNER"));
        env.Host.Step();

        // With the service ready the three payments give five events: two for the interstitial,
        // two for the rewarded video and one for the banner. Otherwise only the two
        // ad_impression_mediation events remain and the banner adds nothing.
        var expected = new List<string> { "analytics ad_impression_mediation" };
        if (ready)
        {
            expected.Add("analytics ad_impression");
        }
        expected.Add("analytics ad_impression_mediation");
        if (ready)
        {
            expected.Add("analytics ad_impression");
            expected.Add("analytics ad_impression"); // the banner: no revenue report of its own
        }
        Assert.Equal(expected, env.TakeTimeline());
    }

    [Fact]
    public void Banner_loads_fails_and_loads_again()
    {
        using var env = new AdsHost(withGame: false);
        var sdk = new FakeMediationSdk();
        MaxAdManager ads = env.StartAds(sdk);
        env.TakeTimeline();

        sdk.RaiseBannerLoaded(Banner, Info(Banner, "BANNER"));
        env.Host.Step();
        Assert.True(ads.IsBannerAvailable());
        // A failed load withdraws a banner that was available, and the next successful load brings
        // it back.
        sdk.RaiseBannerLoadFailed(Banner, NoFill);
        env.Host.Step();
        Assert.False(ads.IsBannerAvailable());
        sdk.RaiseBannerLoaded(Banner, Info(Banner, "BANNER"));
        env.Host.Step();
        Assert.True(ads.IsBannerAvailable());
        // Two entries for three callbacks: the failure changes availability without an event of
        // its own.
        Assert.Equal(new[] { "banner loaded", "banner loaded" }, env.TakeTimeline());

        ads.DisplayBannerAd();
        ads.HideBannerAd();
        // Showing and hiding reach the SDK within the call, so no step is needed before the check.
        Assert.Equal(new[] { "sdk show banner " + Banner, "sdk hide banner " + Banner }, env.TakeTimeline());
        Assert.Equal(sdk.BannerRect, ads.GetBannerLayout());
    }
}
