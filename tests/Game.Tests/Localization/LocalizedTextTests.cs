using Halvane.Caddow.Tests.MainMenu;
using Halvane.Caddow.Tests.Popups;
using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.Localization;

public class LocalizedTextTests
{
    private const string Fixture = "tests/Game.Tests/Fixtures/Localization";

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
        Assert.Equal("Niveau 4", caption.Content);
        host.Get<LocalizedText>("Canvas/Caption").Refresh();
        Assert.Equal("Niveau 5", caption.Content);
    }

    [Fact]
    public void Without_tables_every_text_keeps_its_authored_words()
    {
        using var host = TestHost.Create(contentRoot: Fixture);
        host.LoadScene("Scenes/Texts");
        host.Find("Canvas/Caption").SetActive(true);
        Assert.Equal("Well done!", host.Get<Text>("Canvas/Title").Content);
        Assert.Equal("Level ?", host.Get<Text>("Canvas/Caption").Content);
    }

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
        menu.OnShowMain();
        menu.OnShowGame();
        menu.OnShowMain();
        Assert.Equal(shown, menu.levelText!.Content);
    }

    [Theory]
    [InlineData(true, "Sauve-le")]
    [InlineData(false, "Sauve-la")]
    public void The_continue_caption_is_translated(bool him, string shown)
    {
        using var l10n = new LocalizationScope("fr");
        using var scene = PopupScene.Load();
        scene.Play(0, stageId: 2);
        scene.Fail.OnOpenContinue(him);
        Assert.Equal(shown, scene.Fail.videoText!.Content);
    }
}
