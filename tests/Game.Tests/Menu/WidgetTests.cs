/*
 * Exercises the small interface pieces around the menu: the flying notice, the shared button and
 * the coming-soon popup. The tests start an animation, advance the host to a moment inside or
 * after it and read position, scale or opacity. Repeated calls during a running animation get
 * special attention, because a notice must start over while a button press or a popup close must
 * count once.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.MainMenu;

public class WidgetTests
{
    /// <summary>
    /// Both start at 1000 and move 100 units; screen Y grows upwards, so Down ends at 900 and Up at
    /// 1100.
    /// </summary>
    [Theory]
    [InlineData(NoticeFlyingDirection.Down, 900f)]
    [InlineData(NoticeFlyingDirection.Up, 1100f)]
    public void A_notice_travels_a_tenth_of_its_height_fades_and_hides(NoticeFlyingDirection direction, float endY)
    {
        using var scene = MenuScene.Load();
        UIInfoNotice notice = scene.Host.Get<UIInfoNotice>("Canvas/Notice");
        Assert.False(notice.SceneObject.ActiveSelf);

        notice.ShowNotice(540f, 1000f, "Saved", direction, UIInfoNotice.SHORT_DURATION_TIME);
        Assert.True(notice.SceneObject.ActiveSelf);
        Assert.Equal("Saved", notice.notice!.Content);
        Assert.Equal(1000f, scene.Host.ScreenPoint("Canvas/Notice").Y, 0.01f);

        // The flight is over by now but the notice is still visible; the fade that hides it ends
        // within the next 0.55 s.
        scene.Host.Advance(1.02f);
        Assert.Equal(endY, scene.Host.ScreenPoint("Canvas/Notice").Y, 0.01f);
        Assert.Equal(540f, scene.Host.ScreenPoint("Canvas/Notice").X, 0.01f);
        Assert.True(notice.SceneObject.ActiveSelf);

        scene.Host.Advance(0.55f);
        Assert.False(notice.SceneObject.ActiveSelf);
        Assert.Equal(0f, notice.notice.Color.A);
    }

    [Fact]
    public void A_new_notice_ends_the_running_one_and_starts_over_opaque()
    {
        using var scene = MenuScene.Load();
        Caddow.Menu menu = scene.Menu;
        menu.DisplayNotice("First");
        // Late enough for the first notice to be fading, which the opacity below 1 confirms;
        // otherwise the restart would prove nothing.
        scene.Host.Advance(3.2f);
        Assert.True(menu.infoNotice!.notice!.Color.A < 1f);

        menu.DisplayNotice("Second");
        Assert.Equal("Second", menu.infoNotice.notice.Content);
        Assert.Equal(new Color(0, 0, 0, 1), menu.infoNotice.notice.Color);
        // Half of the fixture's 1920 screen height: the second notice is back at the starting
        // point.
        Assert.Equal(960f, scene.Host.ScreenPoint("Canvas/Notice").Y, 0.01f);
        scene.Host.Advance(2f);
        // Had the first notice's fade gone on, it would have hidden the second by now.
        Assert.True(menu.infoNotice.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_presses_within_the_press_animation_give_one_sound_one_squeeze_and_one_callback()
    {
        using var scene = MenuScene.Load();
        // Only the first frame has run, so the menu view is switched on by hand to make its button
        // active.
        scene.Menu.UIMenu!.SetActive(true);
        BaseButton button = scene.Host.Get<BaseButton>("Canvas/UIMenu/Settings");
        int callbacks = 0;
        button.completedAnimCallback.AddListener(() => callbacks++);
        SoundController sound = scene.Host.Get<SoundController>("Sound");

        button.ButtonClick();
        // The scale above 1 shows that the press animation is under way, so the next click falls
        // inside it.
        scene.Host.Advance(0.03f);
        Assert.True(button.Transform.LocalScale.X > 1f);
        button.ButtonClick();
        scene.Host.Advance(0.15f);

        Assert.Equal(1, callbacks);
        Assert.False(button.isAnimRun);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // One source holding the button clip means the ignored press played nothing.
        Assert.Single(sound.audioSources, s => s.Clip == sound.Button);

        // After the animation a press is taken again.
        button.ButtonClick();
        scene.Host.Advance(0.15f);
        Assert.Equal(2, callbacks);
    }

    /// <summary>
    /// A sound needs both a button that is not silent and the sound switch on.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_press_sound_follows_the_silent_setting_and_the_sound_switch(bool silentButton, bool soundOn, bool sounds)
    {
        using var scene = MenuScene.Load();
        BaseButton button = scene.Host.Get<BaseButton>("Canvas/UIMenu/Settings");
        SoundController sound = scene.Host.Get<SoundController>("Sound");
        // True keeps the button quiet, as the second case shows.
        button.isbtnSound = silentButton;
        sound.TurnSound(soundOn);
        button.ButtonClick();
        Assert.Equal(sounds, sound.audioSources.Exists(s => s.IsPlaying && s.Clip == sound.Button));
    }

    [Theory]
    [InlineData(GameState.GamePlay, true)]
    [InlineData(GameState.LevelIntro, false)]
    public void Closing_the_coming_soon_popup_goes_back_to_level_0_only_while_playing(GameState state, bool restarts)
    {
        using var scene = MenuScene.Load(prefs: MenuScene.PrefsWithProgress(1, 1));
        scene.Host.Advance(3.1f);
        Assert.Equal(1, scene.Play.currentLevel!.LevelId);
        // Set after the start-up, which would otherwise put its own state in place.
        scene.Game.currentState = state;

        // Level 3 has no scene.
        Assert.False(scene.Play.SelectLevel(2));
        ComingSoonPopup popup = scene.Menu.comingSoonPopup!;
        Assert.True(popup.IsOpening());
        Assert.Equal(6, popup.GetComponent<Canvas>()!.SortingOrder);
        scene.Host.Advance(0.8f);
        Assert.Equal(1f, popup.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Vector3.One, popup.ContentGO!.Transform.LocalScale);

        scene.Host.Click("Canvas/ComingSoon/Content/Ok");
        popup.OnClose(); // a second close while the first runs asks for the level once
        // Long enough for the closing animation, after which the popup may ask for level 0.
        scene.Host.Advance(0.3f);
        Assert.False(popup.IsOpening());
        // Play began at level 1. Closing while in GamePlay falls back to level 0; in LevelIntro
        // level 1 stays, both as the running level and in the saved record.
        Assert.Equal(restarts ? 0 : 1, scene.Play.currentLevel!.LevelId);
        Assert.Equal(restarts ? 0 : 1, scene.Game.levelData.Current);
        // After a restart the old level's instance must be gone, not left beside the new one.
        Assert.Equal(1, scene.LevelInstanceCount);
    }
}
