using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.Popups;

public class FailPopupTests
{
    private const string ContinueButton = "Canvas/FailPopup/Continue/ContinueButton";

    [Fact]
    public void First_stage_failure_waits_two_seconds_then_restarts_the_level_once()
    {
        using var scene = PopupScene.Load();
        scene.Play(0, stageId: 0);
        float opened = GameTime.Time;
        scene.Fail.OnOpen();

        // Just short of the two-second wait: the popup is open, but neither offer nor countdown
        // has begun.
        scene.AdvanceTo(opened + 1.9f);
        Assert.True(scene.Fail.IsOpening());
        Assert.False(scene.Host.Find("Canvas/FailPopup/Continue").ActiveSelf);
        Assert.False(scene.Fail.isTimeCountdown);
        Assert.Equal(1, scene.LevelStarts);

        // 2 s wait, then the menu's fade (0.15 s) and the flow's next-frame restart.
        scene.AdvanceTo(opened + 2.3f);
        Assert.False(scene.Fail.IsOpening());
        Assert.Equal(2, scene.LevelStarts);

        // Three idle seconds would expose a second restart from a timer still running.
        scene.Host.Advance(3f);
        Assert.Equal(2, scene.LevelStarts);
    }

    [Theory]
    [InlineData(0.5f)]   // the interstitial closes first
    [InlineData(null)]   // it never reports back: the preload timer goes ahead
    public void Restart_behind_an_interstitial_happens_once_whichever_comes_first(float? closeAfter)
    {
        using var scene = PopupScene.Load();
        scene.Ads.interstitialReady = true;
        scene.Play(0, stageId: 0);
        float opened = GameTime.Time;
        scene.Fail.OnOpen();

        // The wait ends at 2 s and the interstitial is shown in place of the restart. What to do
        // afterwards is kept in navigation until the advertisement closes or the timer runs out.
        scene.AdvanceTo(opened + 2.05f);
        Assert.Equal(1, scene.Ads.interstitialShows);
        Assert.Equal(Navigation.RestartLevel, scene.Fail.navigation);
        Assert.Equal(1, scene.LevelStarts);

        if (closeAfter is { } after)
        {
            // For 0.5 this is 2.5 s after opening. The 0.3 s after closing leaves room for the
            // menu's fade and the restart on the next frame.
            scene.AdvanceTo(opened + 2f + after);
            scene.Ads.CloseInterstitial();
            scene.Host.Advance(0.3f);
            Assert.Equal(2, scene.LevelStarts);
        }
        // Without a close report, the timer has restarted the level by now. With one, the restart
        // has already happened, and the timer must not add another.
        scene.AdvanceTo(opened + 3.5f);
        Assert.Equal(2, scene.LevelStarts);
        // A late or repeated close report must find nothing left to do.
        scene.Ads.CloseInterstitial();
        scene.Host.Advance(1f);
        Assert.Equal(2, scene.LevelStarts);
        Assert.False(scene.Fail.IsOpening());
    }

    [Fact]
    public void Continue_offer_counts_down_five_to_zero_and_restarts_one_step_later()
    {
        using var scene = PopupScene.Load();
        scene.Play(0, stageId: 2);
        float opened = GameTime.Time;
        scene.Fail.OnOpenContinue(false);

        Assert.Equal("Save her", scene.Fail.videoText!.Content);
        Assert.Single(scene.Attribution.Named("af_fail_popup"));
        scene.AdvanceTo(opened + 1.95f);
        Assert.False(scene.Host.Find("Canvas/FailPopup/Continue").ActiveSelf);

        var texts = new List<string>();
        float? offerShown = null;
        float? noButtonShown = null;
        float? zeroShown = null;
        bool openWhenZeroShown = false;
        // Stepped frame by frame so that no text change is missed. The limit of 10 s ends the loop
        // if the popup never closes, which is expected at about 7 s: 2 s of waiting and 5 s of
        // countdown.
        while (scene.Fail.IsOpening() && GameTime.Time < opened + 10f)
        {
            scene.Host.Step();
            if (offerShown is null && scene.Fail.isTimeCountdown)
            {
                offerShown = GameTime.Time;
            }
            if (noButtonShown is null && scene.Fail.noButton!.SceneObject.ActiveSelf)
            {
                noButtonShown = GameTime.Time;
            }
            string text = scene.Fail.ContinueText!.Content;
            // Only changes are recorded, and only once the offer is showing, so text left in the
            // label beforehand does not count.
            if (offerShown is not null && (texts.Count == 0 || texts[^1] != text))
            {
                texts.Add(text);
                if (text == "0")
                {
                    zeroShown = GameTime.Time;
                    // Noted at the moment "0" appears: the player has to see the zero before the
                    // popup goes.
                    openWhenZeroShown = scene.Fail.IsOpening();
                }
            }
        }

        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, texts);
        Assert.Equal(opened + 2f, offerShown!.Value, 0.05f);
        // The no button arrives three seconds into the offer, about five seconds after opening.
        Assert.Equal(offerShown.Value + 3f, noButtonShown!.Value, 0.05f);
        Assert.True(openWhenZeroShown);
        float closed = GameTime.Time;
        // The popup closes one frame after "0" appears; the lower bound rules out the same frame.
        Assert.InRange(closed - zeroShown!.Value, 0.01f, 0.05f);
        Assert.Equal(offerShown.Value + 5f, closed, 0.1f);
        Assert.Single(scene.Attribution.Named("af_rewarded_ad_needed"));
        // No video was ready, so the offer reports that one was needed but not that one was
        // available.
        Assert.Empty(scene.Attribution.Named("af_rewarded_ad_available"));

        scene.Host.Advance(1f);
        Assert.Equal(2, scene.LevelStarts);
    }

    [Fact]
    public void Countdown_run_out_with_an_eligible_interstitial_restarts_exactly_once()
    {
        using var scene = PopupScene.Load();
        scene.Ads.interstitialReady = true;
        scene.Play(0, stageId: 2);
        scene.Fail.OnOpenContinue(true);

        // The wait and the countdown take about 7 s together, so 9 s leaves a margin.
        Assert.True(scene.RunUntil(() => !scene.Fail.IsOpening(), 9f));
        Assert.Equal(1, scene.Ads.interstitialShows);
        // The popup has already closed when the interstitial reports back, and the total must
        // still come to one restart.
        scene.Ads.CloseInterstitial();
        scene.Host.Advance(2f);
        Assert.Equal(2, scene.LevelStarts);
    }

    [Fact]
    public void Double_press_of_continue_sends_one_video_request_and_stops_the_countdown()
    {
        using var scene = PopupScene.Load();
        scene.Ads.rewardedReady = true;
        scene.Play(0, stageId: 2);
        float opened = GameTime.Time;
        scene.Fail.OnOpenContinue(true);
        // One second into the offer, so about four seconds of countdown are left.
        scene.AdvanceTo(opened + 3f);
        Assert.Single(scene.Attribution.Named("af_rewarded_ad_available"));

        // Both clicks arrive with no frame between them, so the first has to block the second at
        // once.
        scene.Host.Click(ContinueButton);
        scene.Host.Click(ContinueButton);

        Assert.Equal(1, scene.Ads.rewardedShows);
        Assert.Single(scene.Attribution.Named("af_rewarded_api_called"));
        float left = scene.Fail.timeCounterFloat;
        // Longer than the time left, so a countdown still running would have closed the popup and
        // restarted the level.
        scene.Host.Advance(6f);
        Assert.Equal(left, scene.Fail.timeCounterFloat);
        Assert.True(scene.Fail.IsOpening());
        Assert.Equal(1, scene.LevelStarts);
    }

    [Fact]
    public void Video_closed_without_reward_resumes_the_countdown_from_the_time_left()
    {
        using var scene = PopupScene.Load();
        scene.Ads.rewardedReady = true;
        scene.Play(0, stageId: 2);
        float opened = GameTime.Time;
        scene.Fail.OnOpenContinue(true);
        scene.AdvanceTo(opened + 3.8f);
        scene.Fail.OnWatchVideoContinueButtonClick();
        float left = scene.Fail.timeCounterFloat;
        // The offer began at 2 s, so at 3.8 s it has used 1.8 of its 5 seconds and 3.2 remain.
        Assert.Equal(3.2f, left, 0.05f);

        // Four seconds of video exceed the 3.2 left, so the popup survives only because the
        // countdown is paused.
        scene.Host.Advance(4f);
        scene.Ads.CloseVideo();
        Assert.True(scene.Fail.isTimeCountdown);
        // The press is released again, so the player can ask for another video after closing this
        // one early.
        Assert.False(scene.Fail.isClickReward);
        Assert.True(scene.Fail.buttonTweener.IsPlaying);

        float resumed = GameTime.Time;
        Assert.True(scene.RunUntil(() => !scene.Fail.IsOpening(), 5f));
        // The popup closes after the remaining time and not after a fresh five seconds.
        Assert.Equal(resumed + left, GameTime.Time, 0.1f);
        Assert.Equal(0, scene.ContinuedStages);
    }

    [Fact]
    public void No_video_shows_the_notice_with_the_pulse_paused_then_the_offer_goes_on()
    {
        using var scene = PopupScene.Load();
        scene.Play(0, stageId: 2);
        float opened = GameTime.Time;
        scene.Fail.OnOpenContinue(true);
        scene.AdvanceTo(opened + 3f);
        Assert.True(scene.Fail.buttonTweener.IsPlaying);

        // The scene never made a rewarded video ready, so the press brings up the notice instead
        // of an advertisement.
        scene.Fail.OnWatchVideoContinueButtonClick();
        Assert.True(scene.Host.Find("Canvas/FailPopup/NoAds").ActiveSelf);
        Assert.False(scene.Fail.buttonTweener.IsPlaying);
        float left = scene.Fail.timeCounterFloat;

        // At 2.6 s the notice is past its 2.5 s but still fading, so it is active and the
        // countdown is still held.
        scene.Host.Advance(2.6f);
        Assert.True(scene.Host.Find("Canvas/FailPopup/NoAds").ActiveSelf);
        Assert.Equal(left, scene.Fail.timeCounterFloat);

        // 2.5 s shown, then its 0.2 s fade.
        scene.Host.Advance(0.2f);
        Assert.False(scene.Host.Find("Canvas/FailPopup/NoAds").ActiveSelf);
        Assert.True(scene.Fail.isTimeCountdown);
        Assert.True(scene.Fail.buttonTweener.IsPlaying);
        // The notice ended at 2.7 s, and the countdown has already used some of the last 0.1 s.
        Assert.True(scene.Fail.timeCounterFloat < left);
    }

    [Fact]
    public void Reward_continues_the_stage_and_the_later_close_changes_nothing()
    {
        using var scene = PopupScene.Load();
        scene.Ads.rewardedReady = true;
        scene.Play(0, stageId: 2);
        float opened = GameTime.Time;
        scene.Fail.OnOpenContinue(true);
        scene.AdvanceTo(opened + 3f);
        scene.Fail.OnWatchVideoContinueButtonClick();
        scene.Host.Advance(1f);

        scene.Ads.GrantContinueReward();
        Assert.Equal(1, scene.ContinuedStages);
        Assert.False(scene.Fail.IsOpening());
        // Continuing by video sets the time of the last interstitial to now.
        Assert.Equal(GameTime.Time, scene.Game.lastTimeShowInters, 0.001);

        // The close report follows the reward. Without a reward it would resume the countdown, but
        // here the popup is closed and must stay so.
        scene.Ads.CloseVideo();
        // Longer than a full countdown, so one wrongly resumed would show up as a second level
        // start.
        scene.Host.Advance(6f);
        Assert.Equal(1, scene.ContinuedStages);
        Assert.Equal(1, scene.LevelStarts);
        Assert.Equal(GameStatus.Playing, scene.Flow.gameStatus);
    }

    [Fact]
    public void Display_failure_shows_the_notice()
    {
        using var scene = PopupScene.Load();
        scene.Ads.rewardedReady = true;
        scene.Play(0, stageId: 2);
        float opened = GameTime.Time;
        scene.Fail.OnOpenContinue(true);
        scene.AdvanceTo(opened + 3f);
        scene.Fail.OnWatchVideoContinueButtonClick();

        // The video was ready and requested but fails to display, which leads to the same notice
        // as having none, with the countdown held.
        scene.Ads.FailVideo();
        Assert.True(scene.Host.Find("Canvas/FailPopup/NoAds").ActiveSelf);
        Assert.False(scene.Fail.isTimeCountdown);
    }

    [Fact]
    public void Test_build_continues_at_once_without_an_advertisement()
    {
        using var scene = PopupScene.Load(isTestApp: true);
        // A video is ready, so the zero shows below are due to the test build and not to a lack of
        // advertisements.
        scene.Ads.rewardedReady = true;
        scene.Play(0, stageId: 2);
        float opened = GameTime.Time;
        scene.Fail.OnOpenContinue(true);
        scene.AdvanceTo(opened + 3f);

        scene.Host.Click(ContinueButton);

        Assert.Equal(1, scene.ContinuedStages);
        Assert.Equal(0, scene.Ads.rewardedShows);
        Assert.False(scene.Fail.IsOpening());
    }

    [Fact]
    public void No_button_restarts_once_and_a_closed_popup_reacts_to_nothing()
    {
        using var scene = PopupScene.Load();
        scene.Play(0, stageId: 2);
        float opened = GameTime.Time;
        scene.Fail.OnOpenContinue(true);
        // The no button appears at about 5 s, so it can be clicked here, with about 1.8 s of
        // countdown left.
        scene.AdvanceTo(opened + 5.2f);

        scene.Host.Click("Canvas/FailPopup/Continue/NoButton");
        scene.Host.Advance(0.5f);
        Assert.Equal(2, scene.LevelStarts);
        Assert.False(scene.Fail.IsOpening());

        // Reports arriving after the popup closed must neither continue the stage nor restart the
        // level again.
        scene.Ads.GrantContinueReward();
        scene.Ads.CloseInterstitial();
        // Outlasts the 1.8 s that were left, so the countdown is shown to have stopped as well.
        scene.Host.Advance(3f);
        Assert.Equal(2, scene.LevelStarts);
        Assert.Equal(0, scene.ContinuedStages);
    }

    [Fact]
    public void Continue_button_look_follows_the_video_within_half_a_second()
    {
        using var scene = PopupScene.Load();
        scene.Play(0, stageId: 2);
        float opened = GameTime.Time;
        scene.Fail.OnOpenContinue(true);
        scene.AdvanceTo(opened + 2.1f);
        SceneObject hasAds = scene.Host.Find(ContinueButton + "/HasAds");
        SceneObject noAds = scene.Host.Find(ContinueButton + "/NoAds");
        Assert.False(hasAds.ActiveSelf);
        Assert.True(noAds.ActiveSelf);

        scene.Ads.VideoLoaded();
        // The event is sent as soon as the video loads, while the button's look is only refreshed
        // at intervals.
        Assert.Single(scene.Attribution.Named("af_rewarded_ad_available"));
        // Just over half a second, so at least one refresh has taken place.
        scene.Host.Advance(0.55f);
        Assert.True(hasAds.ActiveSelf);
        Assert.False(noAds.ActiveSelf);
    }
}
