/*
 * Drives the main menu through its two views, its entrance animation and the tap that starts play.
 * Most tests begin with Started, which carries the scene past loading, then call OnShowMain or
 * OnShowGame and move the host's clock by hand to a chosen moment of the animation. Time passes
 * only through the host, so the assertions hold at exact points such as just before and just after
 * 0.75 s.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.MainMenu;

public class MainMenuTests
{
    /// <summary>
    /// Runs 3.1 s, enough for the loading bar to end, the level to start and the loading screen to
    /// go, so that no start-up step falls into the animation a test measures.
    /// </summary>
    private static MenuScene Started(int current = 0)
    {
        var scene = MenuScene.Load(prefs: MenuScene.PrefsWithProgress(current, current));
        scene.Host.Advance(3.1f);
        return scene;
    }

    [Fact]
    public void The_first_main_menu_shows_the_logo_and_later_ones_the_level_title()
    {
        using var scene = Started(current: 1);
        Caddow.Menu menu = scene.Menu;
        menu.OnShowMain();
        Assert.True(menu.UIMenu!.ActiveSelf);
        Assert.False(menu.UIGamePlay!.ActiveSelf);
        Assert.True(menu.LogoGO!.ActiveSelf);
        Assert.False(menu.levelText!.SceneObject.ActiveSelf);
        Assert.Equal(1, menu.UIMenu.GetComponent<Canvas>()!.SortingOrder);

        // This visit to the game view sets hasPlayed; the next OnShowMain then shows the level
        // title where the logo was.
        menu.OnShowGame();
        Assert.True(menu.hasPlayed);
        Assert.False(menu.UIMenu.ActiveSelf);
        Assert.True(menu.UIGamePlay.ActiveSelf);

        menu.OnShowMain();
        Assert.False(menu.LogoGO.ActiveSelf);
        Assert.True(menu.levelText.SceneObject.ActiveSelf);
        // Level ids count from 0 and titles from 1, so the saved level 1 reads "Level 2".
        Assert.Equal("Level 2", menu.levelText.Content);
    }

    [Fact]
    public void The_entrance_grows_everything_in_and_then_pulses_the_start_text()
    {
        using var scene = Started();
        Caddow.Menu menu = scene.Menu;
        menu.OnShowMain();
        // No time has passed yet: OnShowMain itself must put the elements at their hidden start
        // values, or they would flash at full size for a frame.
        Assert.Equal(Vector3.Zero, menu.startTextGO!.Transform.LocalScale);
        Assert.Equal(0f, menu.startTextGO.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0f, menu.LogoGO!.GetComponent<CanvasGroup>()!.Alpha);

        scene.Host.Advance(1.5f);
        Assert.Equal(Vector3.One, menu.ButtonLstLevelGO!.Transform.LocalScale);
        Assert.Equal(1f, menu.ButtonSettingGO!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1f, menu.LogoGO.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(menu.tweenerStartText.IsActive);
        Assert.True(menu.tweenerLogo.IsActive);

        // The entrance left the text at rest, so a scale above 1.05 can only come from the pulse.
        scene.Host.Advance(0.15f);
        Assert.True(menu.startTextGO.Transform.LocalScale.X > 1.05f);

        menu.OnShowGame();
        Assert.False(menu.tweenerStartText.IsActive);
        Assert.False(menu.tweenerLogo.IsActive);
    }

    [Fact]
    public void Menu_buttons_are_ignored_until_the_entrance_lets_them_in_at_0_75_s()
    {
        using var scene = Started();
        Caddow.Menu menu = scene.Menu;
        menu.OnShowMain();
        scene.Host.Advance(0.5f);
        menu.OnLevelButtonClick();
        Assert.Null(menu.levelPopup);
        Assert.True(menu.isPlayingAnimShow);

        // 0.5 s and 0.3 s make 0.8 s, just past the 0.75 s at which the buttons are let in.
        scene.Host.Advance(0.3f);
        Assert.False(menu.isPlayingAnimShow);
        menu.OnLevelButtonClick();
        Assert.NotNull(menu.levelPopup);
        Assert.True(menu.levelPopup!.IsOpening());
        Assert.Same(scene.Host.Find("Canvas/Popups").Transform, menu.levelPopup.Transform.Parent);
    }

    [Fact]
    public void An_entrance_cut_short_by_the_game_view_does_not_block_the_next_one()
    {
        using var scene = Started();
        Caddow.Menu menu = scene.Menu;
        menu.OnShowMain();
        scene.Host.Advance(0.2f);
        menu.OnShowGame();
        // Longer than a whole entrance, so a step left over from the cut one would have run by
        // now.
        scene.Host.Advance(2f);
        // No pulse was started on the hidden start text by the cut entrance.
        Assert.False(menu.tweenerStartText.IsActive);
        Assert.False(menu.isPlayingAnimShow);

        menu.OnShowMain();
        scene.Host.Advance(0.5f);
        // Still at zero 0.5 s into the second entrance: it began from its start values and not
        // where the first stopped.
        Assert.Equal(Vector3.Zero, menu.startTextGO!.Transform.LocalScale);
    }

    /// <summary>
    /// LevelIntro moves on to GamePlay, StoryIntro opens the game view but keeps its state, and the
    /// other two phases leave the menu up and the state alone.
    /// </summary>
    [Theory]
    [InlineData(GameState.LevelIntro, GameState.GamePlay, true)]
    [InlineData(GameState.StoryIntro, GameState.StoryIntro, true)]
    [InlineData(GameState.SessionStart, GameState.SessionStart, false)]
    [InlineData(GameState.GamePlay, GameState.GamePlay, false)]
    public void Tap_to_start_plays_the_level_or_the_story_by_phase(GameState before, GameState after, bool showsGame)
    {
        using var scene = Started();
        // Start-up has set a state of its own by now, so the phase under test is written after it.
        scene.Game.currentState = before;
        scene.Menu.OnShowMain();
        scene.Host.Advance(1.2f);
        scene.Host.Click("Canvas/UIMenu/StartText");
        Assert.Equal(after, scene.Game.currentState);
        Assert.Equal(showsGame, scene.Menu.UIGamePlay!.ActiveSelf);
        Assert.Equal(!showsGame, scene.Menu.UIMenu!.ActiveSelf);
    }

    [Fact]
    public void Without_the_info_notice_the_start_up_logs_the_error_and_still_runs()
    {
        using var scene = MenuScene.Load(start: false);
        // The first frame has not run yet, so the start-up meets the missing notice.
        scene.Menu.infoNotice = null;
        // The application object silences the log at creation, as shipped builds do.
        App.LoggerEnabled = true;
        scene.Host.Advance(3f);
        Assert.True(scene.Host.Log.Contains("Should assign Info Notice game object!"));
        Assert.Equal(1, scene.LevelInstanceCount);
    }
}
