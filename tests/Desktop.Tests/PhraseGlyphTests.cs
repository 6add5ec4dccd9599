/*
 * Checks the CSV phrase tables in the content's Localization folder character by character against
 * FontCache.Draws, and fails with a list of those it rejects.
 */
using Halvane.Engine.Raylib;
using Halvane.Testing;
using Xunit;

namespace Halvane.Desktop.Tests;

public sealed class PhraseGlyphTests
{
    [Fact]
    public void Every_letter_of_the_shipped_phrase_tables_is_one_the_font_sheets_draw()
    {
        string folder = Path.Combine(RepoContent.Find(), "Localization");
        var missing = new List<string>();
        foreach (string file in Directory.GetFiles(folder, "*.csv"))
        {
            // Splitting into lines drops the line breaks, so only the text itself, separators
            // included, is checked.
            string[] lines = File.ReadAllLines(file);
            for (int n = 0; n < lines.Length; n++)
            {
                foreach (char c in lines[n])
                {
                    if (!FontCache.Draws(c))
                        missing.Add($"{Path.GetFileName(file)}:{n + 1}: U+{(int)c:X4} '{c}'");
                }
            }
        }
        Assert.True(missing.Count == 0, "drawn as '?':\n" + string.Join("\n", missing));
    }
}
