using Halvane.Ads;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.MainMenu;

public class StartupRoadTests
{
    [Fact]
    public void The_level_starts_when_the_bar_ends_and_the_loading_screen_goes_0_2_s_later()
    {
        using var scene = MenuScene.Load();
        scene.Host.Advance(2.7f);
        Assert.Equal(0, scene.LevelInstanceCount);
        Assert.False(scene.Menu.isLoadingFinished);

        scene.Host.Advance(0.15f);
        Assert.True(scene.Menu.isLoadingFinished);
        Assert.Equal(1, scene.LevelInstanceCount);
        Assert.Equal(0, scene.Play.currentLevel!.LevelId);
        Assert.Null(scene.Menu.availableLevelPrefab);
        Assert.NotNull(scene.Menu.gameLoadingPopup);

        scene.Host.Advance(0.25f);
        Assert.Null(scene.Menu.gameLoadingPopup);
        Assert.Null(scene.Host.World.Find("Loading"));
    }

    [Fact]
    public void Loading_finished_before_the_template_was_loaded_navigates_as_soon_as_it_is()
    {
        // The scene is created but has not started: the menu's set-up (0.01 s later) has not loaded the level.
        using var scene = MenuScene.Load(start: false);
        Signals.Get<FinishLoadingEvent>().Dispatch();
        Assert.True(scene.Menu.isLoadingFinished);
        Assert.Equal(0, scene.LevelInstanceCount);

        scene.Host.Step(3);
        Assert.Equal(1, scene.LevelInstanceCount);
        LevelController first = scene.Play.currentLevel!;

        // The bar's own end later starts nothing again.
        scene.Host.Advance(3f);
        Assert.Same(first, scene.Play.currentLevel);
        Assert.Equal(1, scene.LevelInstanceCount);
    }

    [Fact]
    public void An_app_open_ad_dismissed_during_loading_starts_the_level_at_once_and_silences_the_bar()
    {
        using var scene = MenuScene.Load();
        int finishSignals = 0;
        Action count = () => finishSignals++;
        Signals.Get<FinishLoadingEvent>().AddListener(count);
        try
        {
            scene.Host.Advance(1.5f);
            Signals.Get<AppOpenAdDismissedEvent>().Dispatch();
            Assert.Equal(1, scene.LevelInstanceCount);
            LevelController first = scene.Play.currentLevel!;

            scene.Host.Advance(0.25f);
            Assert.Null(scene.Menu.gameLoadingPopup);

            // The loading screen is gone with its bar; nothing announces an end of loading later.
            scene.Host.Advance(2f);
            Assert.Equal(0, finishSignals);

            // A dismissal after loading has finished changes nothing.
            Signals.Get<AppOpenAdDismissedEvent>().Dispatch();
            scene.Host.Step(2);
            Assert.Same(first, scene.Play.currentLevel);
        }
        finally
        {
            Signals.Get<FinishLoadingEvent>().RemoveListener(count);
        }
    }

    [Fact]
    public void The_bar_completing_after_a_dismissal_sends_no_finish_signal()
    {
        using var scene = MenuScene.Load();
        UILoading loading = scene.Menu.gameLoadingPopup!;
        int finishSignals = 0;
        Action count = () => finishSignals++;
        Signals.Get<FinishLoadingEvent>().AddListener(count);
        try
        {
            // Dismissed just before the bar ends: the screen is removed 0.2 s later, after the bar completed.
            scene.Host.Advance(2.7f);
            Signals.Get<AppOpenAdDismissedEvent>().Dispatch();
            scene.Host.Advance(0.15f);
            Assert.False(loading.IsDestroyed);
            Assert.Equal(1f, loading.loadingBar!.Value);
            Assert.Equal(0, finishSignals);
        }
        finally
        {
            Signals.Get<FinishLoadingEvent>().RemoveListener(count);
        }
    }

    [Theory]
    [InlineData(0, 0)] // level 1 exists
    [InlineData(1, 1)] // level 2 exists
    [InlineData(7, 6)] // no level 8: the one before it, level 7
    [InlineData(4, 0)] // neither level 5 nor level 4: level 0
    public void The_level_in_progress_is_started_with_fallbacks(int lastProcessing, int startedId)
    {
        using var scene = MenuScene.Load(prefs: MenuScene.PrefsWithProgress(lastProcessing, lastProcessing));
        scene.Host.Advance(3f);
        Assert.Equal(startedId, scene.Menu.availableLevelId);
        Assert.Equal(startedId, scene.Play.currentLevel!.LevelId);
        Assert.Equal(startedId, scene.Game.levelData.Current);
        Assert.Equal(startedId, LevelManager.instance!.currentLevel!.id);
    }
}
