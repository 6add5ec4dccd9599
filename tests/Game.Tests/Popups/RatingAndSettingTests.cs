/*
 * Checks the rating and settings popups in the scene made by PopupScene, by clicking their buttons
 * or calling their handlers and then advancing time. The rating tests follow the delayed steps
 * after a star press: review request, thanks, closing. The settings tests compare the stored
 * switches, the sound controller's static flags and the on marks, which must change together.
 */
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.Popups;

public class RatingAndSettingTests
{
    /// <summary>
    /// Stars are passed as zero-based indices: index 4 is the object Star5, lights five stars and
    /// alone leads to a review.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 1)]
    [InlineData(3, 4, 0)]
    [InlineData(0, 1, 0)]
    public void Stars_light_up_to_the_pressed_one_and_only_the_fifth_asks_for_a_review(int star, int lit, int reviews)
    {
        using var scene = PopupScene.Load();
        scene.Rating.OnOpen();
        // Opening the popup is enough to mark the player as asked, before any star is pressed.
        Assert.True(SectionSettings.HasRate);
        Assert.Equal(0, LitStars(scene));
        scene.Host.Advance(1f);

        scene.Host.Click("Canvas/RatingPopup/Stars/Star" + (star + 1));
        Assert.Equal(lit, LitStars(scene));
        scene.Host.Advance(0.45f);
        // The request waits about half a second: none at 0.45 s, made by 0.55 s.
        Assert.Equal(0, scene.Review.Requests);

        scene.Host.Advance(0.1f);
        Assert.Equal(reviews, scene.Review.Requests);
        Assert.Equal(reviews, scene.Review.Launched.Count);
        // The review information is dropped once the flow ends, and is null as well when no review
        // was asked for.
        Assert.Null(scene.Host.Get<ReviewClient>("GameManager").playReviewInfo);
    }

    [Fact]
    public void Thank_you_follows_the_rating_and_the_popup_closes_itself_after_275_seconds()
    {
        using var scene = PopupScene.Load();
        scene.Rating.OnOpen();
        scene.Host.Advance(1f);
        // Later times are measured from this moment, so the overshoot of one frame does not add up
        // over the steps.
        float pressed = GameTime.Time;
        scene.Rating.OnRating(2);

        // The checks bracket each change: the content gives way to the thanks between 0.7 and 0.8
        // s, and the popup closes between 2.65 and 2.85 s, around the 2.75 s in the test's name.
        scene.AdvanceTo(pressed + 0.7f);
        Assert.True(scene.Rating.ContentGO!.ActiveSelf);
        scene.AdvanceTo(pressed + 0.8f);
        Assert.False(scene.Rating.ContentGO.ActiveSelf);
        Assert.True(scene.Rating.ContentGoThankyou!.ActiveSelf);
        Assert.Equal(6, scene.Host.Get<Canvas>("Canvas/RatingPopup").SortingOrder);

        scene.AdvanceTo(pressed + 2.65f);
        Assert.True(scene.Rating.IsOpening());
        scene.AdvanceTo(pressed + 2.85f);
        Assert.False(scene.Rating.IsOpening());
    }

    [Fact]
    public void Failed_review_request_launches_nothing_and_still_thanks_the_player()
    {
        using var scene = PopupScene.Load();
        // With this answer the double returns no review information, so there is nothing to
        // launch; the thanks must not depend on it.
        scene.Review.Answer = ReviewErrorCode.Failed;
        scene.Rating.OnOpen();
        float pressed = GameTime.Time;
        scene.Rating.OnRating(4);

        scene.AdvanceTo(pressed + 1f);
        Assert.Equal(1, scene.Review.Requests);
        Assert.Empty(scene.Review.Launched);
        Assert.True(scene.Rating.ContentGoThankyou!.ActiveSelf);
    }

    [Fact]
    public void Sound_switch_flips_store_mark_and_controller_and_clicks_only_when_on()
    {
        using var scene = PopupScene.Load();
        scene.Setting.OnOpen();
        SceneObject mark = scene.Host.Find("Canvas/SettingPopup/Content/Sound/On");
        Assert.True(mark.ActiveSelf);
        scene.Host.Advance(0.3f);

        scene.Host.Click("Canvas/SettingPopup/Content/Sound");
        Assert.False(SectionSettings.SoundEnable);
        Assert.False(SoundController.IsSound);
        Assert.False(mark.ActiveSelf);
        // The press that turns sound off must itself be silent, while the one that turns it on is
        // heard, so the switch has to change before the click sound is played.
        Assert.False(ButtonSoundPlaying(scene));

        scene.Host.Click("Canvas/SettingPopup/Content/Sound");
        Assert.True(SectionSettings.SoundEnable);
        Assert.True(SoundController.IsSound);
        Assert.True(mark.ActiveSelf);
        Assert.True(ButtonSoundPlaying(scene));
    }

    [Fact]
    public void First_music_press_after_a_fresh_install_turns_music_off()
    {
        using var scene = PopupScene.Load();
        scene.Setting.OnOpen();
        SceneObject mark = scene.Host.Find("Canvas/SettingPopup/Content/Music/On");
        Assert.True(mark.ActiveSelf);

        scene.Setting.OnMusicButtonClick();
        Assert.False(SectionSettings.MusicEnable);
        Assert.False(SoundController.IsMusic);
        Assert.False(mark.ActiveSelf);
        // The default of 1 stands for a missing key, so reading 0 proves that the press really
        // stored the value.
        Assert.Equal(0, scene.Host.World.Prefs.GetInt("MusicEnable", 1));

        scene.Setting.OnMusicButtonClick();
        Assert.True(SectionSettings.MusicEnable);
        Assert.True(mark.ActiveSelf);
    }

    [Fact]
    public void Settings_hide_at_once_and_a_reopening_is_not_hidden_by_the_old_closing_fade()
    {
        using var scene = PopupScene.Load();
        scene.Setting.OnOpen();
        scene.Host.Advance(0.3f);

        scene.Host.Click("Canvas/SettingPopup/Content/Close");
        // The two flags part here: IsOpening turns false at once, while isShow stays true until
        // the closing fade ends.
        Assert.False(scene.Setting.IsOpening());
        Assert.True(scene.Setting.isShow);
        scene.Host.Advance(0.1f);
        scene.Setting.OnOpen();
        // Reopened 0.1 s into the fade, then run well past the time the old fade would have ended;
        // a fade left alive would have cleared isShow by now.
        scene.Host.Advance(0.5f);
        Assert.True(scene.Setting.IsOpening());
        Assert.True(scene.Setting.isShow);

        scene.Setting.OnClose();
        scene.Host.Advance(0.3f);
        Assert.False(scene.Setting.isShow);
    }

    /// <summary>
    /// A star counts as lit when its first child object is active.
    /// </summary>
    private static int LitStars(PopupScene scene)
    {
        int lit = 0;
        foreach (SceneObject star in scene.Rating.ListButton)
        {
            if (star.Transform.GetChild(0).SceneObject.ActiveSelf)
            {
                lit++;
            }
        }
        return lit;
    }

    /// <summary>
    /// Needs both the clip and IsPlaying, since a source can keep its clip after the sound has
    /// ended.
    /// </summary>
    private static bool ButtonSoundPlaying(PopupScene scene)
    {
        foreach (AudioSource source in scene.Sound.audioSources)
        {
            if (source.Clip == scene.Sound.Button && source.IsPlaying)
            {
                return true;
            }
        }
        return false;
    }
}
