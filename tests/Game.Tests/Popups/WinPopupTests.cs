/*
 * Drives the win popup through a loaded scene on the game clock. A test loads a PopupScene, starts
 * a level with Play, notes GameTime.Time and opens the popup through Menu.instance; the animation
 * test calls OnOpen and OnClose directly instead. AdvanceTo then moves the clock to offsets from
 * the noted time, so the order of the steps matters. The results are read from the popup's
 * objects, the current level id, the ad counters and the other popups.
 */
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.Popups;

public class WinPopupTests
{
    private const string Next = "Canvas/WinPopup/Content/Next";
    private const string Restart = "Canvas/WinPopup/Content/Restart";

    [Fact]
    public void Opening_is_timed_and_next_is_ignored_before_the_next_level_is_known()
    {
        using var scene = PopupScene.Load();
        scene.Play(0);
        // Taken just before the popup opens, so the offsets below count from the opening and not
        // from the scene's start.
        float opened = GameTime.Time;
        Halvane.Caddow.Menu.instance!.OpenWinPopup(0, true);
        WinPopup win = scene.Win;
        Assert.Equal(1, win.nextLevelId);

        // Each pair of times brackets one stage: the firework appears between 0.2 and 0.3 s,
        // ParentContinue between 0.3 and 0.8 s.
        scene.AdvanceTo(opened + 0.2f);
        Assert.False(win.fireWork!.ActiveSelf);
        scene.AdvanceTo(opened + 0.3f);
        Assert.True(win.fireWork.ActiveSelf);
        Assert.False(win.ParentContinue!.ActiveSelf);
        scene.AdvanceTo(opened + 0.8f);
        Assert.True(win.ParentContinue.ActiveSelf);
        Assert.True(win.characterSkeleton!.SceneObject.ActiveSelf);

        scene.AdvanceTo(opened + 1.7f);
        // The handler is called directly because the button object is still hidden, even at 1.8 s.
        // At 1.7 s the press changes neither the level nor the popup.
        win.OnNextLevelButtonClick();
        Assert.Equal(0, scene.Level.LevelId);
        Assert.True(win.IsOpening());

        scene.AdvanceTo(opened + 1.8f);
        Assert.True(win.isClickEnabled);
        // Clicks are accepted before the button shows: isClickEnabled is true at 1.8 s, while
        // btnNextGO turns active only by 2.05 s.
        Assert.False(win.btnNextGO!.ActiveSelf);
        scene.AdvanceTo(opened + 2.05f);
        Assert.True(win.btnNextGO.ActiveSelf);
        Assert.False(win.btnRestartGO!.ActiveSelf);
        Assert.False(win.txtThankyou!.ActiveSelf);
    }

    [Fact]
    public void Next_without_an_interstitial_starts_the_preloaded_next_level_once()
    {
        using var scene = PopupScene.Load();
        scene.Play(0);
        float opened = GameTime.Time;
        Halvane.Caddow.Menu.instance!.OpenWinPopup(0, true);
        // At 2.8 s the button has been active since 2.05 s at the latest, so a click by path can
        // reach it.
        scene.AdvanceTo(opened + 2.8f);

        // A second press in the same frame, while the popup fades out.
        scene.Host.Click(Next);
        scene.Win.OnNextLevelButtonClick();
        scene.Host.Step(2);

        Assert.Equal(1, scene.Level.LevelId);
        // Both presses together must give one start; a second start would make this count 2.
        Assert.Equal(1, scene.LevelStarts);
        Assert.Equal(1, scene.Host.Get<LevelManager>("LevelManager").currentLevel!.id);
        Assert.False(scene.Win.IsOpening());
        Assert.False(scene.ComingSoon.IsOpening());
        Assert.Equal(0, scene.Ads.interstitialShows);
    }

    [Fact]
    public void Next_behind_an_interstitial_waits_for_it_to_close()
    {
        using var scene = PopupScene.Load();
        // Set before the press, since readiness decides whether Next shows an ad or starts the
        // level straight away.
        scene.Ads.interstitialReady = true;
        scene.Play(0);
        float opened = GameTime.Time;
        Halvane.Caddow.Menu.instance!.OpenWinPopup(0, true);
        scene.AdvanceTo(opened + 2.8f);

        scene.Host.Click(Next);
        Assert.Equal(1, scene.Ads.interstitialShows);
        // The chosen destination is held in navigation while the ad is open.
        Assert.Equal(Navigation.NextLevel, scene.Win.navigation);
        // A whole second with the ad open leaves level 0 in place, so closing the ad, and not
        // elapsed time, lets the next level start.
        scene.Host.Advance(1f);
        Assert.Equal(0, scene.Level.LevelId);

        scene.Ads.CloseInterstitial();
        scene.Host.Step(2);
        Assert.Equal(1, scene.Level.LevelId);
        Assert.False(scene.Win.IsOpening());
        Assert.False(scene.ComingSoon.IsOpening());
    }

    [Fact]
    public void Last_level_shows_the_thank_you_and_restart_loads_the_first_level()
    {
        using var scene = PopupScene.Load();
        scene.Play(1);
        float opened = GameTime.Time;
        Halvane.Caddow.Menu.instance!.OpenWinPopup(1, false);
        scene.AdvanceTo(opened + 2.8f);

        WinPopup win = scene.Win;
        // No level follows level 1, so nothing was preloaded and the popup swaps Next for Restart
        // and the thank-you text.
        Assert.Null(win.nextLevelPrefab);
        Assert.False(win.btnNextGO!.ActiveSelf);
        Assert.True(win.btnRestartGO!.ActiveSelf);
        Assert.True(win.txtThankyou!.ActiveSelf);

        scene.Host.Click(Restart);
        scene.Host.Step(2);
        Assert.False(win.IsOpening());
        Assert.Equal(0, scene.Level.LevelId);
        Assert.Equal(0, scene.Host.Get<LevelManager>("LevelManager").currentLevel!.id);
    }

    [Fact]
    public void Next_after_the_last_level_opens_the_coming_soon_popup()
    {
        using var scene = PopupScene.Load();
        scene.Play(1);
        float opened = GameTime.Time;
        Halvane.Caddow.Menu.instance!.OpenWinPopup(1, false);
        scene.AdvanceTo(opened + 2.8f);

        // Called directly because btnNextGO is hidden after the last level. The coming-soon popup
        // opens and level 1 stays current.
        scene.Win.OnNextLevelButtonClick();
        scene.Host.Step();
        Assert.True(scene.ComingSoon.IsOpening());
        Assert.Equal(1, scene.Level.LevelId);
    }

    [Fact]
    public void Rating_prompt_opens_once_after_the_configured_level()
    {
        // Both scenes share this store, so the rating flag written in the first one is still set
        // when the second loads.
        var prefs = new MemoryPrefs();
        using (var scene = PopupScene.Load(prefs))
        {
            scene.Play(0);
            float opened = GameTime.Time;
            Halvane.Caddow.Menu.instance!.OpenWinPopup(0, true);
            scene.AdvanceTo(opened + 1.7f);
            Assert.False(scene.Rating.IsOpening());
            scene.AdvanceTo(opened + 1.8f);
            Assert.True(scene.Rating.IsOpening());
            // The flag is already set while the prompt is open, without any answer from the
            // player.
            Assert.True(SectionSettings.HasRate);
        }
        using (var scene = PopupScene.Load(prefs))
        {
            scene.Play(0);
            float opened = GameTime.Time;
            Halvane.Caddow.Menu.instance!.OpenWinPopup(0, true);
            // Well past the 1.8 s at which the first scene showed the prompt, so a late opening
            // would be caught.
            scene.AdvanceTo(opened + 2.5f);
            Assert.False(scene.Rating.IsOpening());
        }
    }

    [Fact]
    public void Other_levels_do_not_offer_the_rating()
    {
        using var scene = PopupScene.Load();
        scene.Play(1);
        float opened = GameTime.Time;
        // Same second argument as in the test where the prompt opens, so the level id is what
        // makes the difference.
        Halvane.Caddow.Menu.instance!.OpenWinPopup(1, true);
        scene.AdvanceTo(opened + 2.5f);
        Assert.False(scene.Rating.IsOpening());
        Assert.False(SectionSettings.HasRate);
    }

    [Fact]
    public void Victory_animation_is_a_listed_one_the_skeleton_holds_and_loops()
    {
        using var scene = PopupScene.Load();
        scene.Play(0);
        var seen = new HashSet<string>();
        // Twelve openings give both animations the chance to be picked; the last check fails if
        // only one of them turns up.
        for (int i = 0; i < 12; i++)
        {
            float opened = GameTime.Time;
            scene.Win.OnOpen();
            scene.AdvanceTo(opened + 0.8f);
            var track = scene.Win.characterSkeleton!.State!.GetCurrent(0)!;
            Assert.True(track.Loop);
            seen.Add(track.Animation.Name);
            scene.Win.OnClose();
            scene.Host.Step();
        }
        Assert.Equal(new[] { "general/win5", "general/win7" }, scene.Win.winAnimations.ConvertAll(a => a.Name));
        // The subset check rejects a name outside the list, and the count of 2 then requires both
        // listed names.
        Assert.Subset(new HashSet<string> { "general/win5", "general/win7" }, seen);
        Assert.Equal(2, seen.Count);
    }
}
