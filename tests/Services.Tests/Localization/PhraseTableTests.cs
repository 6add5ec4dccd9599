/*
 * Tests how PhraseTable turns CSV text into rows, languages and problems, and how PhraseBook
 * merges several tables. Faults are collected in Problems with a file and line instead of being
 * thrown, so each test checks both what was reported and what was still kept.
 */
using Xunit;

namespace Halvane.Services.Tests.Localization;

public class PhraseTableTests
{
    /// <summary>
    /// Parses from memory; the path is used to name the file in problems.
    /// </summary>
    private static PhraseTable Parse(string text) => PhraseTable.Parse(new StringReader(text), "content/Localization/T.csv");

    [Fact]
    public void A_quoted_field_keeps_its_commas_quotes_and_line_breaks_and_later_rows_keep_their_lines()
    {
        // Inside quotes a doubled quote stands for one, so the three quotes after four are an
        // escaped quote and then the closing one.
        PhraseTable table = Parse("key,en,fr\n"
            + "Intro,\"One, two\nthree \"\"four\"\"\",\"Un, deux\r\ntrois\"\n"
            + "\n"
            + "Next,Next,Suivant\n");

        Assert.Empty(table.Problems);
        Assert.Equal(["en", "fr"], table.Languages);
        Assert.Equal(2, table.Rows.Count);
        Assert.Equal(("Intro", 2), (table.Rows[0].Key, table.Rows[0].Line));
        Assert.Equal("One, two\nthree \"four\"", table.Rows[0].Texts[0]);
        // The line break is kept as written, though it counts as one line.
        Assert.Equal("Un, deux\r\ntrois", table.Rows[0].Texts[1]);
        // Intro spans lines 2 to 4 (a line break in each quoted field), line 5 is empty: Next is on line 6.
        Assert.Equal(("Next", 6), (table.Rows[1].Key, table.Rows[1].Line));
    }

    [Fact]
    public void Header_codes_are_normalised_and_a_short_row_leaves_its_missing_texts_empty()
    {
        // Codes are trimmed, lower-cased and given a hyphen for the underscore, and the key
        // heading matches in any case. A row with too few fields is no problem, unlike one with
        // too many.
        PhraseTable table = Parse("Key, EN ,fr_FR,es\nOk,OK\n");
        Assert.Empty(table.Problems);
        Assert.Equal(["en", "fr-fr", "es"], table.Languages);
        Assert.Equal(["OK", "", ""], table.Rows[0].Texts);
    }

    /// <summary>
    /// The last value lists the keys that survive. A row with a misplaced quote is dropped and
    /// reading goes on at the next line, but an unclosed quote swallows the rest of the text, so C
    /// is lost too and the problem names the line where the quote opened. A duplicate keeps the
    /// first row, and a bad language column costs no rows. A wrong or missing header leaves none.
    /// </summary>
    [Theory]
    [InlineData("key,en,fr\nA,a,\"x\"y\nB,b,bb\n", 2, "text after a field's closing quote", "B")]
    [InlineData("key,en,fr\nA,a\"b,c\nB,b,bb\n", 2, "a quote inside a field", "B")]
    [InlineData("key,en,fr\nB,b,bb\nA,\"never closed,x\nC,c,cc\n", 3, "never closed", "B")]
    [InlineData("key,en,fr\nA,a,aa\nA,again,encore\n", 3, "the key 'A' is already at line 2", "A")]
    [InlineData("key,en,fr\nA,a,aa,extra\n", 2, "has 4 fields but the header has 3", "A")]
    [InlineData("key,en,fr\n,orphan,orphelin\nA,a,aa\n", 2, "has texts but no key", "A")]
    [InlineData("key,en,francais\nA,a,aa\n", 1, "column 3 'francais' is not a language code", "A")]
    [InlineData("key,en,en\nA,a,aa\n", 1, "column 3 repeats the language 'en'", "A")]
    [InlineData("id,en\nA,a\n", 1, "the first line must be the header", "")]
    [InlineData("", 1, "is empty", "")]
    public void A_bad_table_names_the_line_and_keeps_what_it_can(string text, int line, string message, string kept)
    {
        PhraseTable table = Parse(text);
        ContentErrorAssert.Has(table.Problems, "content/Localization/T.csv", line, message);
        Assert.Equal(kept, string.Join(",", table.Rows.Select(r => r.Key)));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_one_problem_and_an_empty_table()
    {
        string dir = Directory.CreateTempSubdirectory("phrases").FullName;
        try
        {
            // A folder where the file should be.
            string path = Path.Combine(dir, "Phrases.csv");
            Directory.CreateDirectory(path);
            PhraseTable table = PhraseTable.Read(path, "content/Localization/Phrases.csv");
            Assert.Empty(table.Rows);
            Assert.Contains("cannot be read", Assert.Single(table.Problems).Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Tables_merge_first_key_wins_and_a_missing_column_is_named()
    {
        PhraseTable first = PhraseTable.Parse(new StringReader("key,en,fr,es\nA,a,fa,ea\n"), "content/Localization/A.csv");
        PhraseTable second = PhraseTable.Parse(new StringReader("key,en,fr\nB,b,fb\nA,other,autre\n"), "content/Localization/B.csv");
        // The order of the tables decides which one wins a shared key.
        PhraseBook book = PhraseBook.From([first, second]);

        Assert.Equal(["en", "fr", "es"], book.Languages);
        Assert.True(book.TryGet("A", "fr", out string a) && a == "fa");
        Assert.True(book.TryGet("B", "fr", out string b) && b == "fb");
        // A language the key's own table lacks gives false, not an empty text.
        Assert.False(book.TryGet("B", "es", out _));
        ContentErrorAssert.Has(book.Problems, "content/Localization/B.csv", 3, "the key 'A' is already in content/Localization/A.csv at line 2");
        ContentErrorAssert.Has(book.Problems, "content/Localization/B.csv", 1, "has no column for es");
    }
}
