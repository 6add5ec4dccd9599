/*
 * Checks how phrases reach the screen: through LocalizedText components in a fixture scene,
 * through the captions built by Phrases, and through the menu and the fail popup. A
 * LocalizationScope installs a phrase table for one language in PlatformServices and must be
 * opened before the scene is loaded, because texts take their phrase when they are enabled. The
 * service is shared, so disposing the scope is what keeps one test's language out of the next.
 */
using Halvane.Caddow.Tests.MainMenu;
using Halvane.Caddow.Tests.Popups;
using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.Localization;

public class LocalizedTextTests
{
    private const string Fixture = "tests/Game.Tests/Fixtures/Localization";

    /// <summary>
    /// The table has no "de" column, and that row ends in the same words as "en".
    /// </summary>
    [Theory]
    [InlineData("fr", "Bravo !", "Suivant")]
    [InlineData("en", "Well done!", "Next")]
    [InlineData("de", "Well done!", "Next")]
    public void Texts_show_their_phrase_in_the_language_or_the_authored_words(string language, string title, string card)
    {
        using var l10n = new LocalizationScope(language);
        using var host = TestHost.Create(contentRoot: Fixture);
        host.LoadScene("Scenes/Texts");

        Assert.Equal(title, host.Get<Text>("Canvas/Title").Content);
        Assert.Equal("Authored words", host.Get<Text>("Canvas/Unknown").Content);
        // Instantiated after loading, so a template made while the game runs is covered too. Its
        // Fallback stays the authored "Next" even when the French "Suivant" is shown.
        SceneObject made = host.World.Instantiate(host.LoadTemplate("UI/Card"), host.Find("Canvas").Transform);
        Assert.Equal(card, made.GetComponent<Text>()!.Content);
        Assert.Equal("Next", made.GetComponent<LocalizedText>()!.Fallback);
    }

    [Fact]
    public void A_text_enabled_later_shows_the_token_as_it_is_then_and_refresh_catches_a_change()
    {
        using var l10n = new LocalizationScope("fr");
        using var host = TestHost.Create(contentRoot: Fixture);
        host.LoadScene("Scenes/Texts");
        Phrases.SetLevel(4);

        host.Find("Canvas/Caption").SetActive(true);
        var caption = host.Get<Text>("Canvas/Caption");
        Assert.Equal("Niveau 4", caption.Content);

        Phrases.SetLevel(5);
        // Setting the token does not touch a text already on screen; the caption stays at 4 until
        // Refresh looks the phrase up again.
        Assert.Equal("Niveau 4", caption.Content);
        host.Get<LocalizedText>("Canvas/Caption").Refresh();
        Assert.Equal("Niveau 5", caption.Content);
    }

    [Fact]
    public void Without_tables_every_text_keeps_its_authored_words()
    {
        // No scope is opened here, so this relies on earlier ones having put the fallback-only
        // service back.
        using var host = TestHost.Create(contentRoot: Fixture);
        host.LoadScene("Scenes/Texts");
        host.Find("Canvas/Caption").SetActive(true);
        Assert.Equal("Well done!", host.Get<Text>("Canvas/Title").Content);
        Assert.Equal("Level ?", host.Get<Text>("Canvas/Caption").Content);
    }

    /// <summary>
    /// In the third row the French phrase holds {1} where the {[LEVEL]} token belongs, and the
    /// caption expected is "Level 2" rather than a French one without its number.
    /// </summary>
    [Theory]
    [InlineData("fr", LocalizationScope.Table, "Niveau 2")]
    [InlineData("en", LocalizationScope.Table, "Level 2")]
    [InlineData("fr", "key,en,fr\nMenu_Level,Level {[LEVEL]},Niveau {1}\n", "Level 2")]
    public void The_main_menu_level_title_is_translated_with_the_level_number(string language, string table, string shown)
    {
        using var l10n = new LocalizationScope(language, table);
        using var scene = MenuScene.Load(prefs: MenuScene.PrefsWithProgress(1, 1));
        scene.Host.Advance(3.1f);
        Caddow.Menu menu = scene.Menu;
        // The title is shown, left and shown again, so the caption checked is the one from a
        // repeated showing.
        menu.OnShowMain();
        menu.OnShowGame();
        menu.OnShowMain();
        Assert.Equal(shown, menu.levelText!.Content);
    }

    [Fact]
    public void A_level_caption_asked_for_again_or_for_a_later_level_allocates_nothing_and_follows_the_tables()
    {
        using (var l10n = new LocalizationScope("fr"))
        {
            Assert.Equal("Niveau 2", Phrases.LevelCaption(2));
            // Counting starts after the first caption, which is free to allocate. From then on
            // both a new level, 7, and the repeated 2 must cost 0 bytes. The counter covers this
            // thread only, so work on other threads does not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            string later = Phrases.LevelCaption(7);
            string again = Phrases.LevelCaption(2);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            Assert.Equal("Niveau 7", later);
            Assert.Equal("Niveau 2", again);
            // The token follows the level asked for last, as it did when each caption was made anew.
            Assert.Equal("Niveau 2", l10n.Localization.GetTranslation("Menu_Level", "?"));
        }
        // Other tables, other captions.
        using (new LocalizationScope("en"))
        {
            // Level 7 was captioned in French above, so the English words show that captions kept
            // from the earlier tables are not reused.
            Assert.Equal("Level 7", Phrases.LevelCaption(7));
        }
    }

    [Fact]
    public void Entering_a_level_sets_its_token_and_leaves_the_menu_caption_shown_later_nothing_to_make()
    {
        using var l10n = new LocalizationScope("fr");
        // Called outside the measured span: entering the level may allocate, so that asking for
        // the caption of level 4 afterwards does not.
        Phrases.EnterLevel(3);
        Assert.Equal("Niveau 3", l10n.Localization.GetTranslation("Menu_Level", "?"));

        long before = GC.GetAllocatedBytesForCurrentThread();
        string caption = Phrases.LevelCaption(4);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal("Niveau 4", caption);
    }

    [Theory]
    [InlineData(true, "Sauve-le")]
    [InlineData(false, "Sauve-la")]
    public void The_continue_caption_is_translated(bool him, string shown)
    {
        using var l10n = new LocalizationScope("fr");
        using var scene = PopupScene.Load();
        scene.Play(0, stageId: 2);
        // The flag chooses between the Fail_SaveHim and Fail_SaveHer phrases, whose French words
        // differ only in the ending.
        scene.Fail.OnOpenContinue(him);
        Assert.Equal(shown, scene.Fail.videoText!.Content);
    }
}
