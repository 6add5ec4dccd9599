/*
 * Tests PhraseCheck.Run in two ways: on a small content folder with planted faults, and on the
 * repository's own content, which must give no problems at all. The first test writes its tables
 * and YAML through Write and then checks the file, line and message of each problem. The second
 * also loads the shipped tables as a PhraseBook and compares their English with the texts authored
 * in YAML and with the constants in code. Line numbers in the expectations count from the first
 * line of each written text, so adding a line to a sample shifts them.
 */
using System.Globalization;
using Halvane.Caddow;
using Halvane.Testing;
using Xunit;

namespace Halvane.Services.Tests.Localization;

public sealed class PhraseCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder. Its name varies, yet
    /// the problems are expected under a fixed "content/" prefix.
    /// </summary>
    private readonly string content = Directory.CreateTempSubdirectory("phrase-check").FullName;

    public void Dispose() => Directory.Delete(content, true);

    [Fact]
    public void Phrases_named_by_content_or_code_that_no_table_has_and_table_faults_are_errors_with_file_and_line()
    {
        Write("Localization/A.csv", "key,en,fr\nHello,Hello,Bonjour\nEmpty,Empty,\n");
        // Two faults: xx has the shape of a language code but is refused, and Hello repeats a key
        // of A.csv, which is read first.
        Write("Localization/B.csv", "key,en,fr,xx\nHello,Hi,Salut,?\n");
        Write("Scenes/Menu.yaml", """
            objects:
              - name: Canvas
                children:
                  - name: Greeting
                    components:
                      Text: { content: Hello }
                      LocalizedText: { phrase: Hello }
                  - name: Typo
                    components:
                      Text: { content: Bye }
                      LocalizedText: { phrase: Goodby }
            """);
        Write("UI/Card.yaml", """
            name: Card
            children:
              - name: Caption
                components:
                  LocalizedText: { phrase: Hello }
              - name: Unnamed
                components:
                  Text: { content: x }
                  LocalizedText: {}
            """);

        var problems = PhraseCheck.Run(content);

        ContentErrorAssert.Has(problems, "content/Localization/B.csv", 1, "column 4 'xx' is not a language code");
        ContentErrorAssert.Has(problems, "content/Localization/B.csv", 2, "the key 'Hello' is already in content/Localization/A.csv at line 2");
        ContentErrorAssert.Has(problems, "content/Localization/A.csv", 3, "'Empty' has no fr text");
        ContentErrorAssert.Has(problems, "content/Scenes/Menu.yaml", 11, "the phrase 'Goodby' is in no table");
        ContentErrorAssert.Has(problems, "content/UI/Card.yaml", 5, "LocalizedText needs a Text on the same object");
        ContentErrorAssert.Has(problems, "content/UI/Card.yaml", 9, "LocalizedText names no phrase");
        ContentErrorAssert.Has(problems, "content/Localization", 0, "the game's code looks up the phrase 'Title_0'");
        // Hello is defined twice, but it is in a table, so the object naming it is no error.
        Assert.DoesNotContain(problems, p => p.File == "content/Scenes/Menu.yaml" && p.Line == 7);
        Assert.Equal("Canvas/Typo", problems.Single(p => p.Message.Contains("Goodby", StringComparison.Ordinal)).ObjectPath);
    }

    [Fact]
    public void The_shipped_tables_cover_every_text_in_three_languages_with_the_authored_english()
    {
        string root = RepoContent.Find();
        Assert.Empty(PhraseCheck.Run(root));

        PhraseBook book = PhraseBook.Load(root);
        // The first argument is the required subset: further languages may be added without
        // breaking this.
        Assert.Superset(new HashSet<string> { "en", "fr", "es" }, book.Languages.ToHashSet());
        int named = 0;
        foreach (string file in Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories))
        {
            foreach (var (path, phrase, _, authored) in PhraseCheck.NamedPhrases(file))
            {
                named++;
                Assert.True(book.TryGet(phrase, "en", out string english) && english == authored, $"{path}: '{phrase}' is '{english}' in English but the scene says '{authored}'");
            }
        }
        // Without a floor the loop above would pass even if NamedPhrases found nothing.
        Assert.True(named >= 20, $"only {named} texts name a phrase");

        // The code's texts: the English of the tables is the code's fallback.
        var expected = new Dictionary<string, string>
        {
            [Phrases.SAVE_HIM] = Strings.SAVE_HIM_TEXT,
            [Phrases.SAVE_HER] = Strings.SAVE_HER_TEXT,
            [Phrases.COMMON_ERROR] = Strings.COMMON_ERROR_MESSAGE,
            [Phrases.NETWORK_ERROR] = Strings.NETWORK_ERROR_MESSAGE,
            [Phrases.LEVEL_TEXT] = Strings.LEVEL_TEXT_FORMAT.Replace("{0}", "{[LEVEL]}", StringComparison.Ordinal),
        };
        // Title and body keys end in the zero-based list index, so the first title is Title_0, and
        // reordering a list means renumbering the tables.
        for (int i = 0; i < Strings.NotificationTitles.Count; i++)
            expected["Title_" + i.ToString(CultureInfo.InvariantCulture)] = Strings.NotificationTitles[i];
        for (int i = 0; i < Strings.NotificationBodies.Count; i++)
            expected["Body_" + i.ToString(CultureInfo.InvariantCulture)] = Strings.NotificationBodies[i];
        foreach (var (phrase, english) in expected)
        {
            Assert.True(book.TryGet(phrase, "en", out string text), phrase);
            Assert.Equal(english, text);
        }
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(content, relative);
        // WriteAllText does not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
