/*
 * Tests phrase lookup, token replacement, the choice of language and the loading of CSV tables. In
 * builds a DesktopLocalization from the Table text without touching the disk, for tests of lookups
 * alone. Tests of loading write files with WriteTable and call DesktopLocalization.Load, passing a
 * function in place of the real environment and a MemoryLog whose entries they then check.
 */
using Halvane.Engine;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Services.Tests.Localization;

public sealed class DesktopLocalizationTests : IDisposable
{
    /// <summary>
    /// Blank has an empty French cell and Both has two tokens; the rows below rely on these.
    /// </summary>
    private const string Table = "key,en,fr\n"
        + "Hello,Hello,Bonjour\n"
        + "Level,Level {[LEVEL]},Niveau {[LEVEL]}\n"
        + "Blank,Blank,\n"
        + "Both,{[LEVEL]} of {[COUNT]},{[LEVEL]} sur {[COUNT]}\n";

    private readonly string content = Directory.CreateTempSubdirectory("l10n-content").FullName;

    public void Dispose() => Directory.Delete(content, true);

    private static DesktopLocalization In(string language) =>
        new(PhraseBook.From([PhraseTable.Parse(new StringReader(Table), "content/Localization/Phrases.csv")]), language);

    /// <summary>
    /// A language without a column gives the caller's fallback, not the English text: "de" shows
    /// "Hi". An empty cell counts as missing. Tokens are replaced in fallbacks too, a token never
    /// set stays as written, and in the last row just the complete {[LEVEL]} becomes 7 while the
    /// unfinished openings around it are kept.
    /// </summary>
    [Theory]
    [InlineData("fr", "Hello", "Hi", "Bonjour")]
    [InlineData("en", "Hello", "Hi", "Hello")]
    [InlineData("fr", "Missing", "Fallback text", "Fallback text")]
    [InlineData("fr", "Blank", "Blank fallback", "Blank fallback")]
    [InlineData("de", "Hello", "Hi", "Hi")]
    [InlineData("fr", "Level", "Level {0}", "Niveau 7")]
    [InlineData("fr", "Missing", "Stage {[LEVEL]}", "Stage 7")]
    [InlineData("fr", "Both", "", "7 sur {[COUNT]}")]
    [InlineData("fr", "Missing", "{[LEVEL] {[ {[LEVEL]}]}", "{[LEVEL] {[ 7]}")]
    public void A_phrase_gives_its_translation_or_the_fallback_with_the_tokens_replaced(string language, string phrase, string fallback, string shown)
    {
        DesktopLocalization l10n = In(language);
        l10n.SetToken("LEVEL", "7");
        Assert.Equal(shown, l10n.GetTranslation(phrase, fallback));
    }

    [Fact]
    public void A_token_set_again_shows_its_new_value_in_the_next_lookup()
    {
        DesktopLocalization l10n = In("fr");
        l10n.SetToken("LEVEL", "1");
        l10n.SetToken("COUNT", "5");
        // Looking the phrase up between the two changes matters: a result remembered from here
        // would wrongly answer the next lookup with 1 instead of 2.
        Assert.Equal("1 sur 5", l10n.GetTranslation("Both", ""));
        l10n.SetToken("LEVEL", "2");
        Assert.Equal("2 sur 5", l10n.GetTranslation("Both", ""));
        // A lookup without tokens hands back the table's own string.
        Assert.Same(l10n.GetTranslation("Hello", ""), l10n.GetTranslation("Hello", ""));
    }

    /// <summary>
    /// The order is the switch, LC_ALL, LC_MESSAGES, then LANG. The first one set decides, even
    /// when it names no known language: LC_ALL "C" gives English although LANG is French. Case and
    /// region are ignored, so "FR" gives fr and "es-MX" gives es.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "fr_FR.UTF-8", "fr")]
    [InlineData(null, "es_ES.UTF-8", "fr_FR.UTF-8", "en_US.UTF-8", "es")]
    [InlineData(null, "", "fr_CA", "es_ES", "fr")]
    [InlineData(null, null, null, "de_DE.UTF-8", "en")]
    [InlineData(null, "C", null, "fr_FR.UTF-8", "en")]
    [InlineData(null, null, null, null, "en")]
    [InlineData("es", null, null, "fr_FR.UTF-8", "es")]
    [InlineData("FR", null, null, null, "fr")]
    [InlineData("es-MX", null, null, null, "es")]
    [InlineData("de", null, null, "fr_FR.UTF-8", "en")]
    public void The_language_is_the_switch_else_the_locale_else_english(string? requested, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        string chosen = LanguageChoice.Resolve(requested, name => environment.GetValueOrDefault(name), ["en", "fr", "es"], out string? warning);
        Assert.Equal(expected, chosen);
        // Only a code asked for by name and not found is worth a warning.
        Assert.Equal(requested == "de", warning is not null);
    }

    [Fact]
    public void An_unknown_language_switch_is_one_warning_and_english()
    {
        WriteTable("Phrases.csv", Table);
        var log = new MemoryLog();
        // The locale asks for French, yet the result is English: an unknown switch does not fall
        // through to the environment.
        DesktopLocalization l10n = DesktopLocalization.Load(content, "xx", _ => "fr_FR.UTF-8", log);
        Assert.Equal("en", l10n.Language);
        Assert.Equal("Hello", l10n.GetTranslation("Hello", "Hi"));
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("--language 'xx'", warning.Message, StringComparison.Ordinal);
        // The warning lists the languages that can be chosen, here the two columns of the table's
        // header.
        Assert.Contains("en, fr", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Broken_tables_are_logged_with_file_and_line_and_the_rest_still_translates()
    {
        WriteTable("A.csv", "key,en,fr\nGood,Good,Bien\nBad,\"open,x\n");
        WriteTable("B.csv", "key,en\nOnlyEnglish,Only English\n");
        WriteTable("C.csv", "nonsense\n");
        // The file is not a .csv, so it must be passed over; reading it as a table would add to
        // the three warnings counted at the end.
        File.WriteAllText(Path.Combine(content, "Localization", "notes.txt"), "not a table");
        var log = new MemoryLog();

        DesktopLocalization l10n = DesktopLocalization.Load(content, null, _ => "fr_FR.UTF-8", log);

        Assert.Equal("fr", l10n.Language);
        Assert.Equal("Bien", l10n.GetTranslation("Good", "Good"));
        // The broken row is left out whole, so its key behaves like an unknown one.
        Assert.Equal("fallback", l10n.GetTranslation("Bad", "fallback"));
        Assert.Equal("Only English", l10n.GetTranslation("OnlyEnglish", "Only English"));
        Assert.True(log.Contains("content/Localization/A.csv:3: a quoted field is never closed", LogLevel.Warning), Lines(log));
        Assert.True(log.Contains("content/Localization/B.csv:1: has no column for fr", LogLevel.Warning), Lines(log));
        Assert.True(log.Contains("content/Localization/C.csv:1: the first line must be the header", LogLevel.Warning), Lines(log));
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Without_a_localization_folder_every_lookup_is_its_fallback()
    {
        var log = new MemoryLog();
        DesktopLocalization l10n = DesktopLocalization.Load(content, null, _ => "fr_FR.UTF-8", log);
        // With no tables there is no French to choose, so the French locale still ends in English.
        // A missing folder is a normal state and logs nothing.
        Assert.Equal("en", l10n.Language);
        Assert.Equal("Tap to start", l10n.GetTranslation("Menu_TapToStart", "Tap to start"));
        Assert.Equal(0, log.Count);
    }

    private void WriteTable(string name, string text)
    {
        // Does nothing when the folder exists, so a test can write several tables in turn.
        Directory.CreateDirectory(Path.Combine(content, "Localization"));
        File.WriteAllText(Path.Combine(content, "Localization", name), text);
    }

    /// <summary>
    /// Gives the failure message of the log asserts, showing what was logged instead.
    /// </summary>
    private static string Lines(MemoryLog log) => string.Join("\n", log.Entries.Select(e => e.Message));
}
