/*
 * Checks how the headless asset backend learns an SVG's size and which references it refuses,
 * against real files in a temporary folder that is unique to each test and removed afterwards.
 * SvgReferences is tested on raw text, where CannotRefer is a quick pre-check and Find is the full
 * document read it may replace. SvgFacts and HeadlessAssets are tested on files, where a
 * remembered result has to give way once the file changes.
 */
using Halvane.Engine;
using Xunit;

namespace Halvane.Engine.Tests.Assets;

/// <summary>The headless backend's per-process record of SVG sizes and refused references.</summary>
public sealed class SvgFactsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvane-svg-facts-" + Guid.NewGuid().ToString("N"));

    public SvgFactsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The text shortcut may only skip the document read where that read would find nothing to refuse.
    [Theory]
    [InlineData("""<svg><rect fill="url(#g)"/><linearGradient id="g"/></svg>""", true)]
    [InlineData("""<svg><rect style="fill: url( '#g' )"/></svg>""", true)]
    [InlineData("""<svg><rect fill="url(data:image/png;base64,AAAA)"/></svg>""", true)]
    [InlineData("""<svg><rect fill="url(pic.png)"/></svg>""", false)]
    [InlineData("""<svg><rect fill="URL( 'file:///etc/passwd' )"/></svg>""", false)]
    [InlineData("""<svg><rect fill="&#117;rl(pic.png)"/></svg>""", false)]
    [InlineData("""<svg><rect fill="url('"/></svg>""", false)]
    [InlineData("""<svg><use href="#a"/></svg>""", false)]
    [InlineData("""<svg><image href="../secret.png"/></svg>""", false)]
    [InlineData("""<svg><style>@IMPORT "x.css";</style></svg>""", false)]
    [InlineData("""<svg><!-- url(elsewhere) --><rect fill="url(#g)"/></svg>""", false)]
    public void Art_whose_text_cannot_refer_outside_has_nothing_refused(string svg, bool skipped)
    {
        // False only means the document must be read, not that something will be refused: the last
        // case has its outside url in an XML comment and still answers false. That is why Find
        // runs only for the true cases.
        Assert.Equal(skipped, SvgReferences.CannotRefer(svg));
        if (skipped)
        {
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svg));
            Assert.Empty(SvgReferences.Find(stream));
        }
    }

    [Fact]
    public void A_picture_in_another_encoding_is_read_as_a_document()
    {
        string file = Path.Combine(folder, "wide.svg");
        // Encoding.Unicode writes UTF-16, which puts a zero byte beside each ASCII letter, so a
        // search for ASCII bytes would miss the image element.
        File.WriteAllText(file, """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><image href="../secret.png"/></svg>""", System.Text.Encoding.Unicode);
        var (_, refused) = SvgFacts.Of(file);
        Assert.Equal("../secret.png", Assert.Single(refused).Reference);
    }

    [Fact]
    public void An_edited_picture_is_read_again_and_a_read_ahead_one_loads_as_a_fresh_one()
    {
        string file = Path.Combine(folder, "card.svg");
        File.WriteAllText(file, """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="50"><image href="../secret.png"/></svg>""");
        // The missing file is in the list to show that Prefetch gets past it without throwing.
        SvgFacts.Prefetch([file, Path.Combine(folder, "missing.svg")]);

        var log = new MemoryLog();
        Sprite sprite = new HeadlessAssets(log).LoadSprite(file)!;
        Assert.Equal((100f, 50f), (sprite.Width, sprite.Height));
        Assert.True(log.Contains("'../secret.png' leaves the picture"));

        // A different size and no outside reference; a later write time as an editor would leave.
        File.WriteAllText(file, """<svg xmlns="http://www.w3.org/2000/svg" width="300" height="200"></svg>""");
        // Pushing the write time on by two seconds makes it differ even when both writes fall
        // within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(2));
        var after = new MemoryLog();
        Sprite edited = new HeadlessAssets(after).LoadSprite(file)!;
        Assert.Equal((300f, 200f), (edited.Width, edited.Height));
        Assert.False(after.Contains("leaves the picture"));
    }

    [Fact]
    public void A_picture_that_cannot_be_read_is_reported_each_time_and_never_kept()
    {
        string file = Path.Combine(folder, "broken.svg");
        File.WriteAllText(file, "<svg width=");
        // The second round would find an empty log if the first failure were remembered silently.
        for (int i = 0; i < 2; i++)
        {
            var log = new MemoryLog();
            Assert.Null(new HeadlessAssets(log).LoadSprite(file));
            Assert.True(log.Contains("cannot be read as an image"));
        }
        // The same path now holds a good picture without width or height, so 40 by 30 can only
        // come from the viewBox.
        File.WriteAllText(file, """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 30"></svg>""");
        Assert.Equal((40f, 30f), SvgFacts.Of(file).Size);
    }
}
