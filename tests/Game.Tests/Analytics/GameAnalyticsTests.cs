/*
 * Checks what GameAnalytics sends to the attribution and analytics services, and how the analytics
 * service becomes usable at start-up. AdsHost supplies recording versions of both services, and
 * the tests read back what these kept. Attribution events go out at once, while analytics events
 * wait for the game's FirebaseAppIsReady flag, which is set only after the dependency check
 * succeeds and frames have run.
 */
using Halvane.Analytics;
using Halvane.Caddow.Tests.Ads;
using Halvane.Config;
using Xunit;

namespace Halvane.Caddow.Tests.Analytics;

public class GameAnalyticsTests
{
    [Fact]
    public void Attribution_payloads()
    {
        using var env = new AdsHost();
        GameAnalytics.LogOptionChoosingToAF(25, false);
        GameAnalytics.LogCompleteLevelToAF(0);
        GameAnalytics.SendIntersAdEligibleToAppsFlyer();
        GameAnalytics.SendRewaredAdDisplayedToAppsFlyer();
        // Set only now, so the two events before it report level 1 and the fail popup reports 5:
        // the level sent is Current plus one.
        env.Game!.levelData.Current = 4;
        GameAnalytics.SendFailPopupShowToAppsFlyer();

        var events = env.Attribution.Events;
        Assert.Equal(new[] { "af_option_choosing", "af_completed_level", "af_inters_ad_eligible", "af_rewarded_ad_displayed", "af_fail_popup" }, events.Select(e => e.Name));
        // A false result is sent as a pair of opposite flags, success=0 and failure=1.
        Assert.Equal(new[] { "stage_index=25", "success=0", "failure=1" }, events[0].Values.Select(v => v.Key + "=" + v.Value));
        // The completed level is sent as passed in, without the plus one that the other events
        // apply to the current level.
        Assert.Equal("0", events[1].Values["level_id"]);
        Assert.Equal("1", events[2].Values["level_id"]);
        Assert.Equal("1", events[3].Values["level_id"]);
        Assert.Equal("5", events[4].Values["level_id"]);
    }

    [Fact]
    public void Analytics_service_operations_wait_for_the_service_and_level_ids_below_zero_send_nothing()
    {
        using var env = new AdsHost();
        GameAnalytics.LogCompleteLevel(0);
        GameAnalytics.LogNextStage(3, 2);
        GameAnalytics.SetUPLastStage(12);
        GameAnalytics.LogStageCompletion(12);
        GameAnalytics.SendIntersApiCalledToAppsFlyer();
        Assert.Empty(env.Analytics.Events);
        // Of the five calls above, only the last goes to attribution; the other four are dropped,
        // not queued, as the exact list of names further down shows.
        Assert.Single(env.Attribution.Events); // attribution is never gated

        env.Game!.FirebaseAppIsReady = true;
        GameAnalytics.LogCompleteLevel(-1);
        GameAnalytics.LogCompleteLevel(0);
        GameAnalytics.LogCompleteLevel(3);
        GameAnalytics.LogNextStage(3, 2);
        GameAnalytics.LogStageCompletion(12);
        GameAnalytics.SetUPLastStage(12);
        // Level -1 sends nothing, while 0 and 3 become completed_level_1 and completed_level_4.
        // SetUPLastStage sets a user property, so it appears in Calls and not among the event
        // names.
        Assert.Equal(new[] { "completed_level_1", "completed_level_4", "next_stage", "stage_completion_android" }, env.Analytics.EventNames());
        Assert.Empty(env.Analytics.Events[0].Parameters);
        Assert.Equal("3.2", RecordingAnalytics.Value(env.Analytics.Events[2].Parameters, "CurStage"));
        Assert.Equal("12", RecordingAnalytics.Value(env.Analytics.Events[3].Parameters, "StageIndexAnd"));
        Assert.Contains("property LastStage=12", env.Analytics.Calls);
    }

    [Fact]
    public void A_failed_dependency_check_leaves_the_service_unused_for_the_run()
    {
        using var env = new AdsHost();
        var remote = new StagedRemoteConfig();
        PlatformServices.RemoteConfig = remote;
        env.Analytics.Check.SetResult(false);
        // Several frames pass so that a late reaction to the failed check would show up in the
        // assertions.
        env.Host.Step(5);
        Assert.False(env.Game!.FirebaseAppIsReady);
        Assert.DoesNotContain(env.Analytics.Calls, c => c.StartsWith("user", StringComparison.Ordinal));
        Assert.Empty(remote.Calls);
        GameAnalytics.LogCompleteLevel(2);
        Assert.Empty(env.Analytics.Events);
    }

    [Fact]
    public void A_usable_service_is_marked_ready_on_the_main_thread_then_identifies_the_user_and_starts_remote_configuration()
    {
        using var env = new AdsHost();
        var remote = new StagedRemoteConfig();
        PlatformServices.RemoteConfig = remote;
        // The check is completed on another thread and joined, so the answer has certainly been
        // given before the flag is first read.
        var worker = new Thread(() => env.Analytics.Check.SetResult(true));
        worker.Start();
        worker.Join();
        Assert.False(env.Game!.FirebaseAppIsReady); // the answer waits for the frame loop
        // Waits for the third remote configuration call as well, because the flag alone does not
        // show that the fetch and activation have followed.
        env.StepUntil(() => env.Game.FirebaseAppIsReady && remote.Calls.Count == 3);
        Assert.True(env.Game.FirebaseAppIsReady);
        Assert.Equal(new[] { "log level error", "collect", "user " + env.Host.World.App.DeviceId }, env.Analytics.Calls);
        Assert.Equal(new[] { "defaults", "fetch", "activate" }, remote.Calls.Select(c => c.Call));
    }

    [Fact]
    public async Task Init_keeps_both_identifiers()
    {
        using var env = new AdsHost(withGame: false);
        Task init = AnalyticsRevenueAds.Init();
        // Frames are stepped until the task completes, because nothing would step the host during
        // an await. The await below then rethrows any failure.
        env.StepUntil(() => init.IsCompleted);
        await init;
        Assert.Equal("install-1", AnalyticsRevenueAds.AppsflyerID);
        Assert.Equal("instance-1", AnalyticsRevenueAds.FirebaseID);
    }
}
