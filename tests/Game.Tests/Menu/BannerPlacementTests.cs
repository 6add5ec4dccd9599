/*
 * Checks how far an advertising banner lifts the option panel and the start text, and when the
 * banner may appear. The first tests call BannerLayoutRule directly with numbers, and the next
 * applies given lifts to a loaded menu. The rest install a FakeAdManager, raise BannerLoadedEvent
 * at chosen moments of the loading sequence, and count displays. The applied lift is also kept in
 * the OptionPosY preference, from which a later start places the panel.
 */
using System.Numerics;
using Halvane.Caddow.Tests.Support;
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.MainMenu;

public class BannerPlacementTests
{
    /// <summary>
    /// The banner height is scaled by screen over width: 50 * 1080 / 320 = 168.75. The gap is then
    /// added, so an aspect of 0.45 gives 168.75 + 80 = 248.75.
    /// </summary>
    [Theory]
    [InlineData(50f, 320f, 1080f, 0.45f, 248.75f)] // long screen: gap 80
    [InlineData(50f, 320f, 1080f, 0.53f, 218.75f)] // between 0.5 and 0.56: gap 50
    [InlineData(50f, 320f, 1080f, 0.56f, 198.75f)] // exactly 0.56: gap 30
    [InlineData(50f, 320f, 1080f, 0.75f, 188.75f)] // wide: gap 20
    public void The_lift_is_the_scaled_banner_height_plus_the_gap_for_the_aspect(float height, float width, float screen, float aspect, float expected)
        => Assert.Equal(expected, BannerLayoutRule.OptionLift(new Rect(0, 0, width, height), screen, aspect));

    /// <summary>
    /// The width is the divisor of the scale, so a zero width has no usable answer and NaN stands
    /// for "no lift".
    /// </summary>
    [Fact]
    public void A_banner_without_width_gives_no_lift()
        => Assert.True(float.IsNaN(BannerLayoutRule.OptionLift(new Rect(0, 0, 0, 50), 1080, 0.45f)));

    [Theory]
    [InlineData(248.75f, true, false)]
    [InlineData(180f, false, false)]   // exactly the panel's resting height: nothing moves
    [InlineData(300.5f, true, true)]
    public void A_lift_moves_the_panel_above_180_and_the_start_text_above_300(float h, bool panelMoves, bool textMoves)
    {
        using var scene = MenuScene.Load();
        RectTransform panel = scene.Host.Find("Canvas/ChooseStage").RectTransform!;
        RectTransform startText = scene.Host.Find("Canvas/UIMenu/StartText").RectTransform!;
        scene.Menu.ApplyBannerLift(h);
        Assert.Equal(panelMoves ? new Vector2(0, h) : new Vector2(0, 180), panel.AnchoredPosition);
        // The preference is written only when the panel moves. For a lift of exactly 180 the key
        // stays absent, and the setting read on the next line falls back to 180.
        Assert.Equal(panelMoves, scene.Host.World.Prefs.HasKey("OptionPosY"));
        Assert.Equal(panelMoves ? h : 180f, SectionSettings.OptionPosY);
        Assert.Equal(textMoves ? new Vector2(0, h) : new Vector2(0, 300), startText.AnchoredPosition);
    }

    [Fact]
    public void A_banner_loaded_during_loading_waits_and_is_shown_with_its_lift_when_the_level_starts()
    {
        var ads = new FakeAdManager { layout = new Rect(0, 0, 320, 50) };
        // Installed before the scene loads, so start-up already sees the fake, and disposed after
        // the scene because it is declared first.
        using var installed = ads.Install();
        // 1080 x 2400: aspect 0.45.
        using var scene = MenuScene.Load(height: 2400);
        scene.Host.Advance(1f);
        ads.bannerLoaded = true;
        Signals.Get<BannerLoadedEvent>().Dispatch();
        Assert.Equal(0, ads.displays);
        Assert.Equal(new Vector2(0, 180), scene.Host.Find("Canvas/ChooseStage").RectTransform!.AnchoredPosition);

        // Brings the total to three seconds, by when the level has started and the waiting banner
        // is shown once. Its lift is 168.75 for the scaled height plus 80 for the aspect of 0.45.
        scene.Host.Advance(2f);
        Assert.Equal(1, ads.displays);
        Assert.Equal(new Vector2(0, 248.75f), scene.Host.Find("Canvas/ChooseStage").RectTransform!.AnchoredPosition);
        Assert.Equal(248.75f, SectionSettings.OptionPosY);
    }

    [Fact]
    public void A_banner_loaded_while_the_loading_screen_leaves_is_shown_once_it_is_gone()
    {
        var ads = new FakeAdManager { layout = new Rect(0, 0, 320, 50) };
        using var installed = ads.Install();
        using var scene = MenuScene.Load(height: 2400);
        // The hand-over: the level has started, the loading screen is still up for a moment.
        for (int i = 0; i < 600 && scene.Play.currentLevel is null; i++)
        {
            // Stepping one frame at a time stops the loop as soon as the level exists, while the
            // loading screen is still up; a longer advance could pass that short overlap. The
            // limit of 600 steps ends the test if no level ever starts.
            scene.Host.Step();
        }
        Assert.NotNull(scene.Play.currentLevel);
        Assert.NotNull(scene.Menu.gameLoadingPopup);

        ads.bannerLoaded = true;
        Signals.Get<BannerLoadedEvent>().Dispatch();
        Assert.Equal(0, ads.displays);
        scene.Host.Advance(1f);

        Assert.Null(scene.Menu.gameLoadingPopup);
        Assert.Equal(1, ads.displays);
        Assert.Equal(new Vector2(0, 248.75f), scene.Host.Find("Canvas/ChooseStage").RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void The_test_app_never_shows_the_banner()
    {
        var ads = new FakeAdManager { layout = new Rect(0, 0, 320, 50), bannerLoaded = true };
        using var installed = ads.Install();
        using var scene = MenuScene.Load(start: false);
        // Set before the first step, so start-up runs as the test app. The banner counts as loaded
        // from the beginning and the event is raised as well, and neither may lead to a display.
        scene.Game.IsTestApp = true;
        scene.Host.Advance(3.5f);
        Signals.Get<BannerLoadedEvent>().Dispatch();
        Assert.Equal(0, ads.displays);
    }

    [Fact]
    public void A_lift_stored_in_an_earlier_run_places_the_panel_at_start_up()
    {
        var prefs = new MemoryPrefs();
        // 240 lies between the two resting heights, above the panel's 180 and below the start
        // text's 300, so only the panel is moved.
        prefs.SetFloat("OptionPosY", 240f);
        using var scene = MenuScene.Load(prefs: prefs);
        scene.Host.Step(2);
        Assert.Equal(new Vector2(0, 240), scene.Host.Find("Canvas/ChooseStage").RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(0, 300), scene.Host.Find("Canvas/UIMenu/StartText").RectTransform!.AnchoredPosition);
    }
}
