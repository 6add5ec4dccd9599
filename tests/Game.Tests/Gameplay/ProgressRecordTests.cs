/*
 * Checks what winning, losing and finishing stages write to the level record, the stored settings
 * and the attribution reports. The tests either dispatch WinEvent and LoseEvent straight away,
 * with the game state set by hand, or play a level through LevelStateMachineTests helpers and let
 * clips produce the outcome as time advances. Stored text is read from SectionSettings.LevelData,
 * and reports are read from the recording attribution service of the scene.
 */
using Halvane.Analytics;
using Xunit;

namespace Halvane.Caddow.Tests.Gameplay;

public class ProgressRecordTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// About 1.133 seconds, the time from choosing a clip to its outcome with two frames to spare.
    /// The last test stops one 0.5 earlier, when Fail(1) has been sent and the loss has not.
    /// </summary>
    private const float ChooseAndResult = 0.1f + 0.5f + 0.5f + (2 * Frame);

    [Fact]
    public void First_win_of_level_four_records_it_unlocks_five_and_reports_the_level_number()
    {
        using var s = FlowScene.Load();
        LevelData data = s.Game.levelData;
        data.LastWin = 3;
        data.LastProcessing = 4;
        s.Levels.UpdateCurrentLevel(4);
        s.Game.currentState = GameState.GamePlay;

        Signals.Get<WinEvent>().Dispatch(true);
        Assert.Equal(4, data.LastWin);
        Assert.Equal(5, data.LastProcessing);
        Assert.True(s.Levels.levels[4].passed);
        Assert.True(s.Levels.levels[5].unlocked);
        // Level ids start at 0 but the reported number starts at 1, so winning id 4 is sent as
        // "5".
        Assert.Equal("5", Assert.Single(s.Attribution.Named(GameAnalytics.AF_EVENT_LEVEL_COMPLETE))[GameAnalytics.AF_PARAM_LEVEL_ID]);
        Assert.Equal(5, s.WinPopup.nextLevelId);
        Assert.True(s.WinPopup.isHim);
        Assert.Contains("\"LastWin\":4", SectionSettings.LevelData, StringComparison.Ordinal);

        // Winning it again (in a later play) changes and reports nothing, but still stores the record.
        s.Flow.gameStatus = GameStatus.Playing;
        // A marker that no real record equals: the check for LastWin below can pass only if the
        // second win writes the record again.
        SectionSettings.LevelData = "stale";
        Signals.Get<WinEvent>().Dispatch(true);
        Assert.Equal(4, data.LastWin);
        Assert.Equal(5, data.LastProcessing);
        Assert.Single(s.Attribution.Named(GameAnalytics.AF_EVENT_LEVEL_COMPLETE));
        Assert.Contains("\"LastWin\":4", SectionSettings.LevelData, StringComparison.Ordinal);
    }

    [Fact]
    public void Win_and_lose_are_ignored_outside_play_and_when_repeated()
    {
        using var s = FlowScene.Load();
        s.StartLevel(0);
        Assert.Equal(GameState.LevelIntro, s.Game.currentState);
        Signals.Get<WinEvent>().Dispatch(true);
        Signals.Get<LoseEvent>().Dispatch(true);
        Assert.Equal(GameStatus.Playing, s.Flow.gameStatus);
        Assert.False(s.WinPopup.IsOpening());
        Assert.False(s.FailPopup.IsOpening());

        // Only the game state changes here, so it is the state that decides whether the same
        // LoseEvent is acted on.
        s.Game.currentState = GameState.GamePlay;
        Signals.Get<LoseEvent>().Dispatch(true);
        Assert.True(s.FailPopup.IsOpening());
        // Closed first, so that a popup still closed after the repeated event shows that the event
        // was ignored.
        s.FailPopup.OnClose();
        Signals.Get<LoseEvent>().Dispatch(true);
        Assert.False(s.FailPopup.IsOpening());

        // An earlier loss does not block a win; only a second win is ignored, and it must leave
        // the stored text alone as well.
        Signals.Get<WinEvent>().Dispatch(true);
        Assert.True(s.WinPopup.IsOpening());
        s.WinPopup.OnClose();
        SectionSettings.LevelData = "untouched";
        Signals.Get<WinEvent>().Dispatch(true);
        Assert.False(s.WinPopup.IsOpening());
        Assert.Equal("untouched", SectionSettings.LevelData);
        Assert.Single(s.Attribution.Named(GameAnalytics.AF_EVENT_LEVEL_COMPLETE));
    }

    [Fact]
    public void Only_the_first_outcome_at_a_new_stage_index_is_reported_and_a_pass_raises_the_maximum()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        LevelStateMachineTests.PassStageZero(s);
        // Stage 0 of level number 1: index 11, reported as a success and completed.
        Assert.Equal(11, s.Game.levelData.playedStageIndex);
        Assert.Equal(11, s.Game.levelData.MaxStageIndex);

        s.Host.Advance(0.5f + Frame);
        s.Choose(ClipType.Fail);
        s.Host.Advance(ChooseAndResult);
        Assert.Equal(13, s.Clip("Stage2/Fail").StageIndex);
        Assert.Equal(13, s.Game.levelData.playedStageIndex);
        // A failure moves playedStageIndex from 11 to 13 but leaves the maximum at 11, since only
        // a pass raises it.
        Assert.Equal(11, s.Game.levelData.MaxStageIndex);
        Assert.Contains("\"playedStageIndex\":13", SectionSettings.LevelData, StringComparison.Ordinal);

        // Continue, then pass the same stage: no second report, but the maximum rises to 13.
        Signals.Get<StartCurrentStageEvent>().Dispatch();
        s.Host.Advance(0.5f + Frame);
        s.Choose(ClipType.Pass);
        s.Host.Advance(ChooseAndResult);
        Assert.Equal(13, s.Game.levelData.MaxStageIndex);
        Assert.Contains("\"MaxStageIndex\":13", SectionSettings.LevelData, StringComparison.Ordinal);

        var reports = s.Attribution.Named(GameAnalytics.AF_EVENT_OPTION_CHOOSING);
        // Three outcomes give two reports: the pass that followed the failure at index 13 adds
        // none, so that index stays reported as a failure.
        Assert.Equal(2, reports.Count);
        Assert.Equal(new Dictionary<string, string> { ["stage_index"] = "11", ["success"] = "1", ["failure"] = "0" }, reports[0]);
        Assert.Equal(new Dictionary<string, string> { ["stage_index"] = "13", ["success"] = "0", ["failure"] = "1" }, reports[1]);
    }

    [Fact]
    public void Result_steps_of_a_clip_deactivated_before_they_run_never_happen()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        using var hub = new HubLog();
        s.Choose(ClipType.Fail);
        // Long enough for Fail(1) to be sent, but short of the last half second in
        // ChooseAndResult, so the clip is switched off with its loss still pending.
        s.Host.Advance(0.1f + 0.5f + (2 * Frame));
        Assert.Equal(1, hub.Count("Fail(1)"));
        s.Clip("Stage0/Fail").SceneObject.SetActive(false);
        // Twice the half second that was left, so a step that survived the deactivation would have
        // run by now.
        s.Host.Advance(1f);
        Assert.Equal(0, hub.Count("Lose(True)"));
        Assert.Equal(GameStatus.Playing, s.Flow.gameStatus);
    }
}
