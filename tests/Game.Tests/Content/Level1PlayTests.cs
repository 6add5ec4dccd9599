/*
 * Loads the start scene in a headless host and drives it through the LevelPlay helpers, which step
 * game time until a condition holds and click options by path. The outcome is observed through
 * listeners on the process-wide signals, each added before the scene is played and removed in a
 * finally block. Scene lookups work once LoadScene has run.
 */
using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.Content;

/// <summary>The shipped start scene and Level 1 played the way a player would: taps, option choices, the win.</summary>
public sealed class Level1PlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each plays on its own host,
    /// created here without stored preferences.
    /// </summary>
    private readonly TestHost host = TestHost.Create();

    public void Dispose()
    {
        // Iterates over a copy, so destroying roots cannot disturb the loop.
        foreach (SceneObject root in host.World.Roots.ToArray())
        {
            host.World.Destroy(root);
        }
        host.Step();
        host.Dispose();
    }

    private Caddow.Menu Menu => host.Get<Caddow.Menu>("Canvas");

    /// <summary>
    /// Read afresh on each use, so it follows the controller when the level changes.
    /// </summary>
    private LevelController Level => GamePlayController.instance!.currentLevel!;

    [Fact]
    public void A_first_run_plays_the_story_then_every_stage_to_the_win()
    {
        host.LoadScene("Scenes/Main");
        var wins = new List<bool>();
        Action<bool> onWin = wins.Add;
        Signals.Get<WinEvent>().AddListener(onWin);
        try
        {
            // Loading screen, then the story intro ends on the main menu.
            WaitFor(() => Menu.UIMenu!.ActiveSelf, 15f, "the main menu after the story intro");
            Assert.Equal(GameState.StoryIntro, GameManager.instance!.currentState);
            Assert.Null(Menu.gameLoadingPopup);
            host.Advance(1.5f);

            // The tap plays the story action, the level intro, then stage 0 straight away.
            host.Click("Canvas/UIMenu/TapArea");
            foreach (int stage in new[] { 0, 1, 2 })
            {
                // An active popup is not enough: after a choice isClick is true, so the popup of
                // the stage just answered could otherwise pass for the next one.
                WaitFor(() => Menu.selectStagePopup!.SceneObject.ActiveSelf && !Menu.selectStagePopup.isClick, 25f, $"the options of stage {stage}");
                Assert.Equal(stage, Level.currentStageId);
                host.Advance(0.6f);
                Choose(ClipType.Pass);
            }
            WaitFor(() => wins.Count > 0, 20f, "the win");
            Assert.Equal(13, LevelData().MaxStageIndex);
            // Level ids count from zero, so 0 is Level 1.
            Assert.True(GameManager.instance.HasWatchedStoryIntroOfLevel(0));
        }
        finally
        {
            // The signal outlives this host; a listener left behind would still be called by wins
            // in later tests.
            Signals.Get<WinEvent>().RemoveListener(onWin);
        }
    }

    [Theory]
    [InlineData("Umbrella")]
    [InlineData("Boots")]
    public void A_wrong_option_of_the_first_stage_loses_the_level(string option)
    {
        host.LoadScene("Scenes/Main");
        var losses = new List<bool>();
        Action<bool> onLose = losses.Add;
        Signals.Get<LoseEvent>().AddListener(onLose);
        try
        {
            WaitFor(() => Menu.UIMenu!.ActiveSelf, 15f, "the main menu");
            host.Advance(1.5f);
            host.Click("Canvas/UIMenu/TapArea");
            WaitFor(() => Menu.selectStagePopup!.SceneObject.ActiveSelf, 25f, "the options of stage 0");
            host.Advance(0.6f);
            // Type and name must both match, so a renamed or retyped option fails at the pick
            // instead of running out the wait for the loss.
            Choose(ClipType.Fail, option);
            WaitFor(() => losses.Count > 0, 15f, "the loss");
        }
        finally
        {
            Signals.Get<LoseEvent>().RemoveListener(onLose);
        }
    }

    private static LevelData LevelData() => GameManager.instance!.levelData;

    private void Choose(ClipType type, string? clipName = null) => LevelPlay.Choose(host, Menu, type, clipName);

    private void WaitFor(Func<bool> condition, float seconds, string what) => LevelPlay.WaitFor(host, condition, seconds, what);
}
