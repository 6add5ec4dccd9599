/*
 * Checks when an interstitial may interrupt play and how the next stage waits behind one. The
 * first two tests ask the flow directly at set game times and read the verdict from the
 * attribution events and from s.Game.lastTimeShowInters. The other two play a level to its
 * options, move past the 30 s start window and choose the pass option, once with an interstitial
 * ready and once without.
 */
using Halvane.Analytics;
using Xunit;

namespace Halvane.Caddow.Tests.Gameplay;

public class InterstitialPacingTests
{
    private const float Frame = 1f / 60f;

    // Start window 30 s, step 30 s (the fixture configuration); no interstitial is ever loaded here.
    // At each check: whether the rule allowed one (it then reports eligibility), and the interstitial clock after.
    [Fact]
    public void Timeline_of_the_start_window_and_the_step()
    {
        (float time, bool closeInterstitial, bool allowed, double clockAfter)[] timeline =
        [
            (20, false, false, -1),
            (31, false, true, 31), // the first chance in the window moves the clock although nothing shows
            (45, false, false, 31),
            (70, true, false, 70), // an interstitial closes
            (95, false, false, 70),
            (100, false, true, 70),
        ];
        using var s = FlowScene.Load();
        foreach (var (time, close, allowed, clockAfter) in timeline)
        {
            s.AdvanceTo(time);
            if (close)
            {
                Signals.Get<IntersShowCompletedEvent>().Dispatch();
            }
            else
            {
                // The return value is false even when the rule allows one, because none is loaded.
                // The verdict is therefore read from the number of eligibility events that this
                // single call adds.
                int reportsBefore = s.Attribution.Named(GameAnalytics.AF_EVENT_INTERS_AD_ELIGIBLE).Count;
                Assert.False(s.Flow.IsIntersAdsEligible(Navigation.NoWhere));
                int reports = s.Attribution.Named(GameAnalytics.AF_EVENT_INTERS_AD_ELIGIBLE).Count - reportsBefore;
                Assert.True(allowed == (reports == 1), "at " + time + " the rule should " + (allowed ? "" : "not ") + "allow one");
            }
            // The step counts from the last close: closed at 70, the check at 95 is 25 s later and
            // refused, the one at 100 is 30 s later and allowed. Unlike the first chance at 31,
            // that one leaves the clock at 70.
            Assert.Equal(clockAfter, s.Game.lastTimeShowInters, 0.05);
        }
    }

    [Theory]
    [InlineData(Navigation.RestartLevel, false)]
    [InlineData(Navigation.ContinueStage, false)]
    [InlineData(Navigation.NextLevel, false)]
    [InlineData(Navigation.NextStage, false)]
    [InlineData(Navigation.NoWhere, true)]
    public void A_pending_navigation_or_the_test_app_is_never_eligible(Navigation navigation, bool testApp)
    {
        using var s = FlowScene.Load();
        s.Ads.interstitialReady = true;
        s.Game.IsTestApp = testApp;
        s.AdvanceTo(31);
        Assert.False(s.Flow.IsIntersAdsEligible(navigation));
        // The clock still at its initial -1 and the empty event list show that a refusal leaves no
        // trace, although 31 s is past the start window and an interstitial is ready.
        Assert.Equal(-1, s.Game.lastTimeShowInters);
        Assert.Empty(s.Attribution.Events);
    }

    [Fact]
    public void Next_stage_waits_behind_the_interstitial_until_it_is_hidden()
    {
        using var s = FlowScene.Load();
        s.Ads.interstitialReady = true;
        LevelStateMachineTests.PlayToOptions(s);
        s.AdvanceTo(31);
        using var hub = new HubLog();
        s.Choose(ClipType.Pass);
        // The button grows for 0.1 s, the clip runs 0.5 s and the stage switch follows 0.5 s after
        // its end; two frames of slack cover the scheduling.
        s.Host.Advance(0.1f + 0.5f + 0.5f + (2 * Frame));

        Assert.Equal(GameStatus.StageWaiting, s.Flow.gameStatus);
        Assert.Equal(1, s.Ads.interstitialShows);
        Assert.Single(s.Attribution.Named(GameAnalytics.AF_EVENT_INTERS_AD_ELIGIBLE));
        Assert.Equal("1", s.Attribution.Named(GameAnalytics.AF_EVENT_INTERS_API_CALLED)[0][GameAnalytics.AF_PARAM_LEVEL_ID]);
        s.Host.Advance(3f);
        // Three more seconds change nothing, so the wait ends on the hidden signal and not on a
        // timer.
        Assert.Equal(0, s.Level.currentStageId);
        Assert.Equal(0, hub.Count("NextStage(2)"));

        // Hidden, whether it was displayed or failed to display: the stage starts then.
        Signals.Get<FullscreenAdsHiddenEvent>().Dispatch();
        Assert.Equal(2, s.Level.currentStageId);
        Assert.Equal(1, hub.Count("NextStage(2)"));
    }

    [Fact]
    public void Without_a_loaded_interstitial_the_next_stage_starts_at_once()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        s.AdvanceTo(31);
        s.Choose(ClipType.Pass);
        s.Host.Advance(0.1f + 0.5f + 0.5f + (2 * Frame));
        Assert.Equal(GameStatus.Playing, s.Flow.gameStatus);
        Assert.Equal(2, s.Level.currentStageId);
        Assert.Equal(0, s.Ads.interstitialShows);
        // A later hidden event (another popup's advertisement) starts nothing.
        Signals.Get<FullscreenAdsHiddenEvent>().Dispatch();
        Assert.Equal(2, s.Level.currentStageId);
    }
}
