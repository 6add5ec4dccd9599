/*
 * Drives whole levels through the flow on a simulated clock and checks the state, the popups and
 * the order of hub signals at each step. A test starts a level, advances past each clip, taps by
 * calling the flow and chooses an option; HubLog supplies the times from which the delays are
 * measured. Level id 0 has no story and goes from stage 0 to stage 2, while level id 1 opens with
 * a story and switches stages behind a fade. The static helpers at the end bring a scene to a
 * known point, and other test classes start from them too.
 */
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.Gameplay;

public class LevelStateMachineTests
{
    /// <summary>
    /// Length in seconds of one intro or option clip. Advancing by Clip + Frame ends just after a
    /// clip that began at the current time.
    /// </summary>
    private const float Clip = 0.5f;
    private const float Frame = 1f / 60f;

    // Enough for a chosen option to grow (0.1 s) and its clip (0.5 s) to end.
    private const float ChooseAndPlay = 0.1f + Clip + 0.05f;

    [Fact]
    public void Level_without_story_goes_from_its_intro_through_both_stages_to_the_win()
    {
        using var s = FlowScene.Load();
        using var hub = new HubLog();
        s.StartLevel(0);
        LevelController level = s.Level;
        // The single -1 means the probe ran once, while no stage was current; stage 0 became
        // current after that.
        Assert.Equal([-1], level.GetComponentInChildren<StartProbe>()!.seen);
        Assert.Equal(0, level.currentStageId);
        Assert.Equal(GameState.LevelIntro, s.Game.currentState);
        Assert.Equal(["ShowBar(2,0)"], hub.Names);

        // The level intro ends on the main menu, waiting for the tap.
        s.Host.Advance(Clip + Frame);
        Assert.True(s.Menu.UIMenu!.ActiveSelf);
        Assert.False(s.Panel.IsOpening());
        Assert.Equal(GameState.LevelIntro, s.Game.currentState);

        s.Flow.StartPlayCurrentLevel();
        Assert.Equal(GameState.GamePlay, s.Game.currentState);
        Assert.True(s.Menu.UIGamePlay!.ActiveSelf);
        Assert.False(s.Menu.UIMenu.ActiveSelf);
        s.Host.Advance(Clip + Frame);
        Assert.True(s.Panel.IsOpening());

        s.Choose(ClipType.Pass);
        // 0.65 s covers the grow and the clip, which end at 0.6 s. The other 0.5 s and a frame
        // cover the delay between the success signal and the next stage.
        s.Host.Advance(ChooseAndPlay + 0.5f + Frame);
        float passEnded = hub.TimeOf("Success(0)");
        float next = hub.TimeOf("NextStage(2)");
        // The delay is measured between two logged signals, so the slack in the advance above does
        // not blur it. Up to two frames are allowed because steps fire on frame boundaries.
        Assert.InRange(next - passEnded, 0.5f, 0.5f + (2 * Frame));
        Assert.Equal(2, level.currentStageId);
        Assert.False(s.Panel.IsOpening()); // the switch shows the game view, which closes the panel
        int nextIndex = hub.Names.IndexOf("NextStage(2)");
        // The window starts three entries before NextStage(2) and so pins the order around the
        // switch: running animations stop before the stage is announced and start again after it.
        Assert.Equal(["Bar(Pass)", "Success(0)", "StopAnim", "NextStage(2)", "StartAnim"], hub.Names.GetRange(nextIndex - 3, 5));

        // Stage 2's own start list plays its intro; its pass has no next stage and wins, naming her.
        s.Host.Advance(Clip + Frame);
        Assert.True(s.Panel.IsOpening());
        s.Choose(ClipType.Pass);
        s.Host.Advance(ChooseAndPlay);
        // 0.65 s after the choice the clip has ended, but the half-second delay has not, so no win
        // may have been sent yet.
        Assert.Equal(0, hub.Count("Win(False)"));
        // Both passes log Success(0), as the pass option has id 0 in either stage; skip 1 picks
        // the one of stage 2.
        float lastPass = hub.TimeOf("Success(0)", 1);
        s.Host.Advance(0.5f + Frame);
        Assert.InRange(hub.TimeOf("Win(False)") - lastPass, 0.5f, 0.5f + (2 * Frame));
        Assert.Equal(GameStatus.Win, s.Flow.gameStatus);
        Assert.True(s.WinPopup.IsOpening());
        Assert.Equal(1, s.WinPopup.nextLevelId);
        Assert.False(s.WinPopup.isHim);
        Assert.Equal(["StopAnim", "Win(False)"], hub.Names.GetRange(hub.Names.Count - 2, 2));
    }

    [Fact]
    public void Story_not_watched_plays_intro_then_action_and_starts_play_without_a_second_tap()
    {
        using var s = FlowScene.Load();
        s.StartLevel(1);
        LevelController level = s.Level;
        Assert.Equal(Utils.STORY_STAGE_ID, level.currentStageId);
        Assert.Equal(GameState.StoryIntro, s.Game.currentState);
        Assert.True(s.Flow.HasPlayedStoryIntro);

        s.Host.Advance(Clip + Frame);
        Assert.True(s.Menu.UIMenu!.ActiveSelf);
        Assert.False(SectionSettings.HasWatchedStory(1));

        // The tap in the story intro plays the story action; its end stores the flag and leads on
        // to the level intro, whose end starts play at once.
        s.Flow.StartPlayStoryAction();
        // The tap leaves the state at StoryIntro while the story action plays; the state moves on
        // when that clip ends.
        Assert.Equal(GameState.StoryIntro, s.Game.currentState);
        s.Host.Advance(Clip + Frame);
        Assert.True(SectionSettings.HasWatchedStory(1));
        Assert.Equal(0, level.currentStageId);
        Assert.Equal(GameState.LevelIntro, s.Game.currentState);

        s.Host.Advance(Clip + Frame);
        Assert.Equal(GameState.GamePlay, s.Game.currentState);
        // The flag was up from the story intro onwards. It is down again once play has begun,
        // which here happens without a second StartPlayCurrentLevel call from the test.
        Assert.False(s.Flow.HasPlayedStoryIntro);
        Assert.False(s.Menu.UIMenu.ActiveSelf);
        s.Host.Advance(Clip + Frame);
        Assert.True(s.Panel.IsOpening());
    }

    [Fact]
    public void Story_watched_in_an_earlier_run_goes_straight_to_the_level_intro_and_waits_for_the_tap()
    {
        var prefs = new MemoryPrefs();
        // Both scenes receive the same prefs object, which carries the watched flag over. The
        // first is disposed before the second loads, as one run ends before the next.
        using (var first = FlowScene.Load(prefs))
        {
            SectionSettings.SetWatchedStory(1);
        }
        using var s = FlowScene.Load(prefs);
        s.StartLevel(1);
        Assert.Equal(0, s.Level.currentStageId);
        Assert.Equal(GameState.LevelIntro, s.Game.currentState);
        // A play count of zero shows the story intro was skipped altogether, not started and cut
        // short.
        Assert.Equal(0, s.Level.Transform.Find("Story/Intro")!.GetComponent<TestCue>()!.plays);

        s.Host.Advance(Clip + Frame);
        Assert.True(s.Menu.UIMenu!.ActiveSelf);
        Assert.Equal(GameState.LevelIntro, s.Game.currentState);
        Assert.False(s.Panel.IsOpening());
    }

    [Fact]
    public void Faded_switch_starts_the_next_stage_a_quarter_second_after_the_fade_began()
    {
        using var s = FlowScene.Load();
        // With the story marked as watched, level id 1 begins at its level intro, so one tap is
        // enough to reach the options.
        SectionSettings.SetWatchedStory(1);
        s.StartLevel(1);
        s.Host.Advance(Clip + Frame);
        s.Flow.StartPlayCurrentLevel();
        s.Host.Advance(Clip + Frame);
        using var hub = new HubLog();
        s.Choose(ClipType.Pass);
        s.Host.Advance(ChooseAndPlay);
        SceneObject panel = s.Menu.panel!;

        s.AdvanceTo(hub.TimeOf("Success(0)") + 0.5f);
        // With a fade the signal comes first and the stage changes later: NextStage(1) is already
        // logged here while currentStageId is still 0 below. The logged time is the origin for the
        // 0.25 s check.
        float fadeBegan = hub.TimeOf("NextStage(1)");
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0, s.Level.currentStageId);

        s.AdvanceTo(fadeBegan + 0.25f);
        Assert.Equal(1, s.Level.currentStageId);
        Assert.InRange(hub.TimeOf("StartAnim") - fadeBegan, 0.25f, 0.25f + (2 * Frame));
        // The panel fades out from that moment and is hidden when the fade-out ends.
        s.Host.Advance(0.25f + (2 * Frame));
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Fail_in_stage_zero_offers_only_the_restart_and_later_stages_offer_the_continue()
    {
        using var s = FlowScene.Load();
        PlayToOptions(s);
        using var hub = new HubLog();
        s.Choose(ClipType.Fail);
        // A fail takes the same path in time as a pass: 0.1 s grow, 0.5 s clip, then 0.5 s before
        // the lose signal.
        s.Host.Advance(ChooseAndPlay + 0.5f + Frame);
        Assert.InRange(hub.TimeOf("Lose(True)") - hub.TimeOf("Fail(1)"), 0.5f, 0.5f + (2 * Frame));
        // The flow subscribed before this log, so its stop is logged from inside the lose dispatch.
        Assert.Equal(["Bar(Fail)", "Fail(1)", "StopAnim", "Lose(True)"], hub.Names);
        Assert.Equal(GameStatus.Lose, s.Flow.gameStatus);
        Assert.True(s.FailPopup.IsOpening());
        Assert.False(s.FailPopup.shouldShowContinue);

        // Stage 2 (reached by a pass) offers the continue, captioned for her.
        s.FailPopup.OnClose();
        s.Flow.RestartCurrentLevel();
        // The restart is carried out on the next frame. This step has to come first, as
        // TapThroughIntro counts its waits from a level that has already started.
        s.Host.Step();
        TapThroughIntro(s);
        PassStageZero(s);
        s.Host.Advance(Clip + Frame);
        s.Choose(ClipType.Fail);
        s.Host.Advance(ChooseAndPlay + 0.5f + Frame);
        Assert.True(s.FailPopup.shouldShowContinue);
        Assert.False(s.FailPopup.isSaveHim);
    }

    [Fact]
    public void Continue_replays_the_failed_stage_through_its_own_start_list()
    {
        using var s = FlowScene.Load();
        PlayToOptions(s);
        PassStageZero(s);
        s.Host.Advance(Clip + Frame);
        s.Choose(ClipType.Fail);
        s.Host.Advance(ChooseAndPlay + 0.5f + Frame);
        Assert.Equal(GameStatus.Lose, s.Flow.gameStatus);
        TestCue intro = s.Level.Transform.Find("Stage2/Intro")!.GetComponent<TestCue>()!;
        // Stage 2's intro has already played on the way here, so the continue is judged by one
        // more play than this count.
        int introPlays = intro.plays;

        using var hub = new HubLog();
        // Stands for the continue being taken. The checks below run without a step in between, so
        // the stage must restart inside the dispatch.
        Signals.Get<StartCurrentStageEvent>().Dispatch();
        Assert.Equal(GameStatus.Playing, s.Flow.gameStatus);
        Assert.Equal(2, s.Level.currentStageId);
        Assert.Equal(introPlays + 1, intro.plays);
        // The progress bar going back to normal is the one entry: a continue sends neither
        // NextStage nor ShowBar, unlike a switch or a restart.
        Assert.Equal(["Bar(Normal)"], hub.Names);
        s.Host.Advance(Clip + Frame);
        Assert.True(s.Panel.IsOpening());
    }

    [Fact]
    public void Continue_when_no_stage_has_the_current_id_changes_nothing()
    {
        using var s = FlowScene.Load();
        PlayToOptions(s);
        s.Flow.gameStatus = GameStatus.Lose;
        // No stage of this level has id 7. Status and id are set by hand to build a state that
        // normal play does not reach here.
        s.Level.currentStageId = 7;
        using var hub = new HubLog();
        Signals.Get<StartCurrentStageEvent>().Dispatch();
        Assert.Equal(GameStatus.Lose, s.Flow.gameStatus);
        Assert.Equal(7, s.Level.currentStageId);
        Assert.Empty(hub.Names);
    }

    [Fact]
    public void Restart_keeps_the_instance_and_reload_replaces_it()
    {
        using var s = FlowScene.Load();
        PlayToOptions(s);
        PassStageZero(s);
        LevelController level = s.Level;
        StartProbe probe = level.GetComponentInChildren<StartProbe>()!;
        Assert.Equal(2, level.currentStageId);

        using var hub = new HubLog();
        s.Flow.RestartCurrentLevel();
        Assert.Empty(hub.Names); // deferred to the next frame
        s.Host.Step();
        // A restart resets the same LevelController, so references into the level stay valid; the
        // reload further down destroys it and they do not.
        Assert.Same(level, s.Level);
        Assert.False(level.IsDestroyed);
        Assert.Equal([-1, -1], probe.seen); // back to no stage before the start list ran again
        Assert.Equal(0, level.currentStageId);
        Assert.Equal(["ShowBar(2,0)", "StartAnim"], hub.Names);

        s.Flow.ReloadCurrentLevel();
        s.Host.Step();
        Assert.NotSame(level, s.Level);
        Assert.True(level.IsDestroyed);
        // One child under the parent shows that the old instance has left the scene and does not
        // linger beside the new one.
        Assert.Equal(1, s.Host.Find("LevelParent").Transform.ChildCount);
        Assert.Equal(0, s.Level.LevelId);
    }

    [Fact]
    public void Missing_level_opens_coming_soon_and_keeps_the_current_level()
    {
        using var s = FlowScene.Load();
        s.StartLevel(0);
        LevelController level = s.Level;
        Assert.False(s.Flow.SelectLevel(5));
        Assert.True(s.Host.Get<ComingSoonPopup>("Canvas/ComingSoon").IsOpening());
        // Starts and reloads act on the next frame, so a frame has to pass before the level can be
        // said to have survived the refusal.
        s.Host.Step();
        Assert.Same(level, s.Flow.currentLevel);
        Assert.False(level.IsDestroyed);
    }

    /// <summary>Level id 0 up to its first option panel, play started by the tap.</summary>
    internal static void PlayToOptions(FlowScene s)
    {
        s.StartLevel(0);
        TapThroughIntro(s);
    }

    /// <summary>From a level start: the level intro, the tap, stage 0's intro, up to its option panel.</summary>
    internal static void TapThroughIntro(FlowScene s)
    {
        // The tap has to come after the level intro has ended, and stage 0's intro begins with the
        // tap. Each wait therefore covers one clip and a frame.
        s.Host.Advance(Clip + Frame);
        s.Flow.StartPlayCurrentLevel();
        s.Host.Advance(Clip + Frame);
        Assert.True(s.Panel.IsOpening());
    }

    /// <summary>From stage 0's panel to stage 2 being current (no interstitial before 30 s).</summary>
    internal static void PassStageZero(FlowScene s)
    {
        // On return stage 2's intro has only just begun, so a caller must advance Clip + Frame
        // more before its panel is open and Choose can be used.
        s.Choose(ClipType.Pass);
        s.Host.Advance(ChooseAndPlay + 0.5f + Frame);
        Assert.Equal(2, s.Level.currentStageId);
    }
}
