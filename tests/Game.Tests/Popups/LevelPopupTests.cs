/*
 * Drives the level popup through LevelPopupScene, which loads a level record, opens the popup from
 * the menu and records the page indices announced. Tests then move the scroller, tap, press keys
 * or call the popup's handlers, and advance the host's time before they read the result. Level and
 * episode indices start at zero while the shown numbers start at one, so id 12 is button 2 of page
 * 1 and reads 13. The advance times matter, since glides, fades and typing are checked partway or
 * after their end.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.Popups;

/// <summary>The level selection popup over the fixture's 25 levels in episodes of ten: pages, looks and
/// lock rules, picks, the cover cross-fade, the description, closing and keys, and a template lacking parts.</summary>
public sealed class LevelPopupTests
{
    [Fact]
    public void Builds_pages_of_ten_ten_and_five_and_opens_on_the_current_episode_with_the_lock_rules()
    {
        // Installed only while the popup opens, so the title of episode 2 comes from the phrase
        // table; later titles come from whatever localization was there before.
        var phrases = new RecordingLocalization("Episode_2", "Zweite Folge");
        using var scene = LevelPopupScene.Load(lastProcessing: 19, current: 12);
        using (phrases.Install())
        {
            scene.Open();
        }

        // The 25 levels split as 10 + 10 + 5. Current level 12 lies in episode 12 / 10 = 1, so the
        // popup rests on page 1 and announces just that index, not page 0 first.
        Assert.Equal(new[] { 10, 10, 5 }, new[] { scene.Buttons(0).Count, scene.Buttons(1).Count, scene.Buttons(2).Count });
        Assert.Equal(3, scene.Snap.LayoutElementCount());
        Assert.Equal(1f, scene.PageShown);
        Assert.Equal(new[] { 1 }, scene.Announced);
        Assert.Contains("Episode_2", phrases.Asked);
        Assert.Equal("Zweite Folge", scene.Popup.TextEpisode!.Content);

        // Level 1 unlocked with its cover, level 2 unlocked without one (the image keeps its own), level
        // 13 in progress, level 21 locked; every look shows the number.
        ItemLevel first = scene.Buttons(0)[0], second = scene.Buttons(0)[1], playing = scene.Buttons(1)[2], locked = scene.Buttons(2)[0];
        Assert.True(first.GOUnlock!.ActiveSelf && !first.GOLock!.ActiveSelf && !first.GODuring!.ActiveSelf);
        Assert.True(Shows(first.imageLevel!, "LevelCover"));
        Assert.Null(second.coverLevel);
        Assert.True(second.GOUnlock!.ActiveSelf);
        Assert.True(playing.GODuring!.ActiveSelf && !playing.GOUnlock!.ActiveSelf && !playing.GOLock!.ActiveSelf);
        Assert.Equal("13", playing.txtLevelDuring!.Content);
        Assert.True(locked.GOLock!.ActiveSelf && !locked.GOUnlock!.ActiveSelf);
        Assert.Equal("21", locked.txtLevelLock!.Content);

        // Episode 3 (index 2) is past the furthest level: the lock cover on both images, no title (the
        // fallback list has two entries), and its description does not open.
        Assert.True(scene.Popup.CheckIndexEpisodeUnlock(1));
        Assert.False(scene.Popup.CheckIndexEpisodeUnlock(2));
        scene.Snap.SnapToNext();
        scene.Host.Advance(0.3f);
        Assert.Equal(new[] { 1, 2 }, scene.Announced);
        Assert.Equal("", scene.Popup.TextEpisode.Content);
        Assert.True(Shows(scene.Popup.ImgEpisodeCurrent!, "Lock"));
        Assert.True(Shows(scene.Popup.ImgEpisodeNew!, "Lock"));
        scene.Popup.OnShowPopupDesEpisodeButtonClick();
        scene.Host.Advance(0.5f);
        // The half second gives the description time to appear, so a refusal is told apart from a
        // slow opening.
        Assert.False(scene.Popup.DesEpisodeGO!.ActiveSelf);
    }

    /// <summary>
    /// Ids are zero-based, so id 14 is the level whose scene object is named Level15. In the
    /// coming-soon row the current level must stay 12, as a level that cannot start must not
    /// replace it in the record.
    /// </summary>
    public static TheoryData<int, bool, int, bool> Picks => new()
    {
        // tapped level id, popup left open, current level after, coming-soon popup open
        { 22, true, 12, false },   // locked: nothing
        { 12, false, 12, false },  // the current level: only closes
        { 14, false, 14, false },  // unlocked with a scene: starts and becomes current
        { 3, false, 12, true },    // unlocked without a scene: the coming-soon popup
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_pick_goes_through_the_level_flow(int levelId, bool stillOpen, int currentAfter, bool comingSoon)
    {
        using var scene = LevelPopupScene.Load(lastProcessing: 19, current: 12).Open();
        // Id 14 gives page 1 and button 4; id 22 gives page 2 and button 2. The page has to glide
        // into place before the button's screen rectangle is read, or the tap would land where the
        // button no longer is.
        int page = levelId / 10;
        scene.Snap.SnapToIndex(page);
        scene.Host.Advance(0.3f);
        ItemLevel item = scene.Buttons(page)[levelId % 10];

        Vector2 at = UIGeometry.ScreenRect(item.SceneObject.RectTransform!).Center;
        // Press and release go in separate frames at the same point, so the tap passes through the
        // real input path instead of a direct handler call.
        scene.Host.World.Input.Enqueue(new PointerInput(PointerAction.Down, at));
        scene.Host.Step();
        scene.Host.World.Input.Enqueue(new PointerInput(PointerAction.Up, at));
        scene.Host.Step();
        scene.Host.Advance(0.3f);

        Assert.Equal(stillOpen, scene.Host.World.Find(LevelPopupScene.PopupPath) is not null);
        Assert.Equal(currentAfter, scene.Game.levelData.Current);
        Assert.Equal(comingSoon, scene.Host.Find("Canvas/ComingSoon").ActiveSelf);
        GamePlayController flow = scene.Host.Get<GamePlayController>("Levels");
        // For the other rows both sides must be false: no level running, or one that is not
        // Level15.
        Assert.Equal(levelId == 14, flow.currentLevel is { } level && level.SceneObject.Name == "Level15");
    }

    [Fact]
    public void Two_page_changes_within_a_second_complete_the_first_cross_fade_before_the_second()
    {
        // With the furthest level at 24 all three episodes are unlocked, so each has its own cover
        // and none shows the lock. Opening runs 1.2 s, long enough for the first fade to end and
        // hide the outgoing image.
        using var scene = LevelPopupScene.Load(lastProcessing: 24, current: 0).Open();
        Image current = scene.Popup.ImgEpisodeCurrent!, outgoing = scene.Popup.ImgEpisodeNew!;
        Assert.False(outgoing.SceneObject.ActiveSelf);
        Assert.True(Shows(outgoing, "CoverA"));

        scene.Snap.SnapToNext();
        scene.Host.Advance(0.3f);
        // At 0.3 s the fade must be truly under way, neither at its start nor finished, or the
        // next page change would interrupt nothing.
        Assert.InRange(current.Color.A, 0.05f, 0.95f);
        scene.Snap.SnapToNext();

        // The first fade ended at once: the outgoing image holds the cover it brought in, fully shown,
        // and the new fade starts from it.
        Assert.True(Shows(outgoing, "CoverB"));
        Assert.Equal(1f, outgoing.Color.A);
        Assert.True(outgoing.SceneObject.ActiveSelf);
        Assert.True(Shows(current, "CoverC"));
        Assert.Equal(0f, current.Color.A);

        scene.Host.Advance(1.05f);
        Assert.Equal(1f, current.Color.A);
        Assert.False(outgoing.SceneObject.ActiveSelf);
        // After the fade the hidden image holds the cover now shown, ready to be the starting
        // picture of the next fade.
        Assert.True(Shows(outgoing, "CoverC"));
    }

    [Fact]
    public void The_description_types_the_episode_text_and_closes_empty()
    {
        using var scene = LevelPopupScene.Load(lastProcessing: 19, current: 12).Open();
        LevelPopup popup = scene.Popup;
        popup.OnShowPopupDesEpisodeButtonClick();
        // The full text has 16 characters. At 1.35 s some but not all of them must be typed (1 to
        // 15), and at 2.45 s the whole text must stand.
        scene.Host.Advance(0.35f + 1f);
        string part = popup.txtDesCriptionEpisode!.Content;
        Assert.True(part.Length is > 0 and < 16, part);
        scene.Host.Advance(1.1f);
        Assert.Equal("About the second", popup.txtDesCriptionEpisode.Content);

        popup.OnClosePopupDesEpisodeButtonClick();
        scene.Host.Advance(0.3f);
        Assert.False(popup.DesEpisodeGO!.ActiveSelf);
        // The text is emptied on closing, so a reopened description has no leftover from the last
        // one.
        Assert.Equal("", popup.txtDesCriptionEpisode.Content);
    }

    [Fact]
    public void Keys_page_and_close_and_the_next_press_makes_a_fresh_popup()
    {
        using var scene = LevelPopupScene.Load(lastProcessing: 19, current: 0).Open();
        LevelPopup first = scene.Popup;
        Press(scene, Key.Right);
        scene.Host.Advance(0.3f);
        Assert.Equal(1f, scene.PageShown);
        Press(scene, Key.Left);
        scene.Host.Advance(0.3f);
        Assert.Equal(0f, scene.PageShown);
        // Starting from level 0, the opening announces page 0, then each key press adds exactly
        // one entry.
        Assert.Equal(new[] { 0, 1, 0 }, scene.Announced);

        Press(scene, Key.Escape);
        scene.Host.Advance(0.3f);
        // Closing destroys the popup object rather than hiding it, so the lookup finds nothing and
        // the old reference is dead.
        Assert.Null(scene.Host.World.Find(LevelPopupScene.PopupPath));
        Assert.True(first.SceneObject.IsDestroyed);

        scene.Open();
        // The scene looks the popup up on each access, so this is the new instance, and the menu
        // must hold the same one. Three pages again show that the rebuilt scroller did not add to
        // old ones.
        Assert.NotSame(first, scene.Popup);
        Assert.Same(scene.Popup, scene.Menu.levelPopup);
        Assert.Equal(3, scene.Snap.LayoutElementCount());
    }

    [Fact]
    public void A_template_without_buttons_or_covers_still_opens_with_its_pages_and_title()
    {
        // The bare scene has no button template and no covers; pages, title, description and page
        // changes must work without them. The last move goes to the locked episode, where a lock
        // cover would be needed.
        using var scene = LevelPopupScene.Load(lastProcessing: 19, current: 12, scene: "Scenes/Bare").Open();
        Assert.Equal(3, scene.Snap.LayoutElementCount());
        Assert.Empty(scene.Buttons(1));
        Assert.Equal("Second", scene.Popup.TextEpisode!.Content);
        scene.Popup.OnShowPopupDesEpisodeButtonClick();
        scene.Host.Advance(2.5f);
        Assert.Equal("About the second", scene.Popup.txtDesCriptionEpisode!.Content);
        scene.Snap.SnapToNext();
        scene.Host.Advance(1.2f);
        Assert.Equal(new[] { 1, 2 }, scene.Announced);
    }

    /// <summary>
    /// False when the image has no sprite. The leading slash makes the whole file name match, so
    /// "Cover" would not accept LevelCover.svg, and separators are unified because paths differ
    /// between platforms.
    /// </summary>
    private static bool Shows(Image image, string art) =>
        image.Sprite is { } sprite && sprite.Path.Replace('\\', '/').EndsWith("/Art/" + art + ".svg", StringComparison.Ordinal);

    /// <summary>
    /// Holds the key for one frame and releases it for another, so a following press of the same
    /// key counts as new.
    /// </summary>
    private static void Press(LevelPopupScene scene, Key key)
    {
        scene.Host.World.Input.SetKey(key, true);
        scene.Host.Step();
        scene.Host.World.Input.SetKey(key, false);
        scene.Host.Step();
    }
}
