/*
 * Checks which font path FontFinder settles on: the setting's first, then fontconfig's, each
 * accepted only if the file's first bytes look like a font. Both lookups are passed in as
 * delegates, so the tests control their answers, and the candidate files live in a temporary
 * folder deleted after each test.
 */
using Halvane.Engine;
using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

public sealed class FontFinderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fontfinder").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string WriteFile(string name, byte[] bytes)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static readonly byte[] TrueTypeHead = [0x00, 0x01, 0x00, 0x00, 0, 0, 0, 0];

    [Fact]
    public void The_setting_wins_when_it_names_a_font()
    {
        string font = WriteFile("mine.ttf", TrueTypeHead);
        string other = WriteFile("other.ttf", TrueTypeHead);
        // Both lookups offer a valid font, so only their order decides the result.
        var finder = new FontFinder(_ => font, _ => other, new MemoryLog());
        Assert.Equal(font, finder.Find());
    }

    [Theory]
    [InlineData("/nonexistent/font.ttf")]
    [InlineData("notafont")]
    public void A_bogus_setting_falls_back_to_fontconfig_with_a_warning(string setting)
    {
        string fallback = WriteFile("fc.ttf", TrueTypeHead);
        // The temporary path is unknown when the attribute is written, so "notafont" is swapped
        // here for an existing file holding plain text; the other case is a missing file.
        string bogus = setting == "notafont" ? WriteFile("fake.ttf", "hello world"u8.ToArray()) : setting;
        var log = new MemoryLog();
        var finder = new FontFinder(name => name == FontFinder.SettingName ? bogus : null, _ => fallback, log);
        Assert.Equal(fallback, finder.Find());
        Assert.Contains(log.Entries, e => e.Message.Contains(FontFinder.SettingName, StringComparison.Ordinal));
    }

    [Fact]
    public void A_fontconfig_answer_that_is_not_a_font_is_skipped()
    {
        string bad = WriteFile("bad.ttf", "<html>"u8.ToArray());
        var finder = new FontFinder(_ => null, _ => bad, new MemoryLog());
        // Only the rejection is asserted, because the result after both lookups fail is not fixed
        // here.
        Assert.NotEqual(bad, finder.Find());
    }

    /// <summary>
    /// The one-byte file must give false rather than throw.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00, 0x01, 0x00, 0x00 }, true)]
    [InlineData(new byte[] { (byte)'O', (byte)'T', (byte)'T', (byte)'O' }, true)]
    [InlineData(new byte[] { (byte)'w', (byte)'O', (byte)'F', (byte)'F' }, false)]
    [InlineData(new byte[] { 0x00 }, false)]
    public void Recognises_font_files_by_their_first_bytes(byte[] head, bool isFont) =>
        Assert.Equal(isFont, FontFinder.IsFontFile(WriteFile("f.bin", head)));
}
