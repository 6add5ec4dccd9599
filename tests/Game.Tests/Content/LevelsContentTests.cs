/*
 * Starts each level by loading the start scene, letting its menu appear and then selecting the
 * level under test in place of the one it opened. From there a test waits for each stage's
 * options, picks one through LevelPlay and watches the process-wide win and lose signals. Two
 * further tests follow sprite handles across a level change and the end of the loading screen,
 * where a null handle means the art was released. Level numbers in the test data count from 1,
 * while level ids and stages count from 0.
 */
using Halvane.Engine;
using Halvane.Testing;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Caddow.Tests.Content;

/// <summary>The shipped levels 2 to 10 played on the real start scene the way a player would: the tap to
/// start, the right option of every stage to the win, and a wrong option to the loss.</summary>
public sealed class LevelsContentTests : IDisposable
{
    /// <summary>
    /// One host per test case, since xUnit creates the class anew for each; its log therefore holds
    /// entries from that case alone.
    /// </summary>
    private readonly TestHost host = TestHost.Create();

    public void Dispose()
    {
        foreach (SceneObject root in host.World.Roots.ToArray())
        {
            host.World.Destroy(root);
        }
        // The destroyed roots get one more frame while the host is still alive, before it is
        // disposed.
        host.Step();
        host.Dispose();
    }

    private Caddow.Menu Menu => host.Get<Caddow.Menu>("Canvas");

    private LevelController Level => GamePlayController.instance!.currentLevel!;

    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 3)]
    [InlineData(7, 3)]
    [InlineData(8, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 3)]
    public void The_right_option_of_every_stage_wins_the_level(int levelNumber, int stageCount)
    {
        var wins = new List<bool>();
        Action<bool> onWin = wins.Add;
        Signals.Get<WinEvent>().AddListener(onWin);
        try
        {
            // Runs inside the try so that the listener is removed even when the level fails to
            // start.
            StartLevel(levelNumber);
            // Ties the loop to the level's real length: with a fourth stage the test would stop
            // here, not at a wait for a win that needs one more choice.
            Assert.Equal(stageCount, Level.lstStageController.Count);
            for (int stage = 0; stage < stageCount; stage++)
            {
                WaitForOptions(stage);
                Choose(ClipType.Pass);
                // Also holds after the last stage: the right choice must not win within the frames
                // Choose itself runs, so the win has to arrive during the wait below.
                Assert.Empty(wins);
            }
            WaitFor(() => wins.Count > 0, 25f, "the win");
            AssertNoErrors();
        }
        finally
        {
            Signals.Get<WinEvent>().RemoveListener(onWin);
        }
    }

    [Theory]
    [InlineData(2, 0, "Balloons")]
    [InlineData(2, 0, "Trumpet")]
    [InlineData(2, 2, "Anchor")]
    [InlineData(3, 0, "RollerSkates")]
    [InlineData(3, 1, "HairDryer")]
    [InlineData(3, 2, "Snowball")]
    [InlineData(4, 0, "Hammer")]
    [InlineData(4, 1, "FishingRod")]
    [InlineData(4, 2, "Ketchup")]
    [InlineData(5, 0, "PaintBucket")]
    [InlineData(5, 1, "Cucumber")]
    [InlineData(5, 2, "Rocket")]
    [InlineData(6, 0, "Torch")]
    [InlineData(6, 0, "Hammer")]
    [InlineData(6, 1, "Whistle")]
    [InlineData(6, 2, "Bell")]
    [InlineData(7, 0, "Sunglasses")]
    [InlineData(7, 1, "Trumpet")]
    [InlineData(7, 1, "Spoon")]
    [InlineData(7, 2, "IceCream")]
    [InlineData(8, 0, "Tape")]
    [InlineData(8, 0, "Spaghetti")]
    [InlineData(8, 1, "RollerSkates")]
    [InlineData(8, 2, "Tuba")]
    [InlineData(9, 0, "Umbrella")]
    [InlineData(9, 1, "Drum")]
    [InlineData(9, 1, "Snowball")]
    [InlineData(9, 2, "Fan")]
    [InlineData(10, 0, "Firecracker")]
    [InlineData(10, 1, "Mask")]
    [InlineData(10, 2, "WaterPistol")]
    public void A_wrong_option_loses_the_level(int levelNumber, int failStage, string option)
    {
        var losses = new List<bool>();
        var wins = new List<bool>();
        Action<bool> onLose = losses.Add;
        Action<bool> onWin = wins.Add;
        Signals.Get<LoseEvent>().AddListener(onLose);
        Signals.Get<WinEvent>().AddListener(onWin);
        try
        {
            StartLevel(levelNumber);
            // Passes the stages before the failing one. For (4, 2, "Ketchup") stages 0 and 1 are
            // passed and Ketchup is picked at stage 2; with failStage 0 the loop does not run.
            for (int stage = 0; stage < failStage; stage++)
            {
                WaitForOptions(stage);
                Choose(ClipType.Pass);
            }
            WaitForOptions(failStage);
            Choose(ClipType.Fail, option);
            WaitFor(() => losses.Count > 0, 20f, "the loss");
            Assert.Empty(wins);
            // A loss must leave the level on the stage where the wrong option was picked.
            Assert.Equal(failStage, Level.currentStageId);
            AssertNoErrors();
        }
        finally
        {
            Signals.Get<LoseEvent>().RemoveListener(onLose);
            Signals.Get<WinEvent>().RemoveListener(onWin);
        }
    }

    // The start scene opens level 1 on a first run; the level under test replaces it as the win popup's
    [Fact]
    public void A_level_start_gives_the_replaced_levels_art_back_two_frames_later()
    {
        host.LoadScene("Scenes/Main");
        WaitFor(() => Menu.UIMenu!.ActiveSelf, 15f, "the main menu");
        var renderers = new List<SpriteRenderer>();
        Level.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        // OfType drops renderers without a sprite, and sprites not loaded yet are left out because
        // a null handle is what later counts as released. Distinct is there because several
        // renderers can share one sprite.
        List<Sprite> old = renderers.Select(r => r.Sprite).OfType<Sprite>().Where(s => s.Handle is not null).Distinct().ToList();
        // Assert.All passes on an empty list, so without this the checks below could succeed
        // having looked at nothing.
        Assert.NotEmpty(old);

        // This is an id, so 2 selects level 3.
        Assert.True(GamePlayController.instance!.SelectLevel(2));
        // Neither the frame that builds the new level nor the one that starts it also scans for what it no longer needs.
        Assert.All(old, s => Assert.NotNull(s.Handle));
        host.Step();
        Assert.All(old, s => Assert.NotNull(s.Handle));
        host.Step();
        // Asks for at least one released sprite and not for all of them, which leaves room for art
        // that is still in use elsewhere.
        Assert.Contains(old, s => s.Handle is null);
        Assert.Equal(2, Level.LevelId);
    }

    [Fact]
    public void The_loading_screens_background_is_given_back_once_the_loading_screen_goes_and_the_menus_art_stays()
    {
        host.LoadScene("Scenes/Main");
        // Both sprites are fetched while the loading screen is still there to look them up on; the
        // references are then kept to check their handles after it has gone.
        Sprite background = host.Get<Image>("Canvas/GameLoading/Background").Sprite!;
        Sprite logo = host.Get<Image>("Canvas/GameLoading/GameTitle").Sprite!;
        // Shows the background was loaded to begin with, so the null handle further down proves a
        // release.
        Assert.NotNull(background.Handle);
        WaitFor(() => Menu.gameLoadingPopup is null, 15f, "the loading screen to go");

        host.Step(3);

        Assert.Null(background.Handle);
        // The menu shows the same logo.
        Assert.NotNull(logo.Handle);
        Assert.NotNull(host.Get<Image>("Canvas/UIMenu/Logo").Sprite!.Handle);
    }

    // Next would, then waits for the tap to start like any level.
    private void StartLevel(int levelNumber)
    {
        host.LoadScene("Scenes/Main");
        WaitFor(() => Menu.UIMenu!.ActiveSelf, 15f, "the main menu");
        // Turns the level number into an id: level 2 is selected as 1. A false result fails at
        // once instead of going on with the level already open.
        Assert.True(GamePlayController.instance!.SelectLevel(levelNumber - 1), $"level {levelNumber} has no scene");
        host.Step();
        Assert.Equal(levelNumber - 1, Level.LevelId);
        WaitFor(() => Menu.UIMenu!.ActiveSelf, 20f, $"the main menu of level {levelNumber}");
        host.Advance(1.5f);
        host.Click("Canvas/UIMenu/TapArea");
    }

    private void WaitForOptions(int stage)
    {
        // The isClick test keeps a popup already answered for the previous stage from being taken
        // for this one.
        WaitFor(() => Menu.selectStagePopup!.SceneObject.ActiveSelf && !Menu.selectStagePopup.isClick, 30f, $"the options of stage {stage}");
        Assert.Equal(stage, Level.currentStageId);
        host.Advance(0.6f);
    }

    // A missing animation or skin, or a broken reference, shows up as an error while the chains run.
    private void AssertNoErrors()
    {
        // A logged error does not throw by itself, so the entries are read once the level has
        // ended. Critical ranks above Error and fails too; warnings pass.
        foreach (var entry in host.Log.Entries)
        {
            Assert.False(entry.Level >= LogLevel.Error, "logged: " + entry.Message);
        }
    }

    /// <summary>
    /// Without a name any option of the type will do, and the last match in the list is taken. Each
    /// button is renamed after its clip first, so Anchor is clicked as Option_Anchor.
    /// </summary>
    private void Choose(ClipType type, string? clipName = null) => LevelPlay.Choose(host, Menu, type, clipName);

    /// <summary>
    /// The condition is tested before each 0.1 s step, so one that already holds uses no game time.
    /// </summary>
    private void WaitFor(Func<bool> condition, float seconds, string what) => LevelPlay.WaitFor(host, condition, seconds, what);
}
