/*
 * Tests how SVG becomes pixels and how images fall back when they cannot be read. SvgRasterizer is
 * checked for size, alpha, pictures that outlive their document, refused outside references and
 * malformed text. SpriteImage is checked over files in a temporary folder, with a MemoryLog
 * counting what it reports. The last tests cover the placeholder pattern and the rounding of
 * raster sizes.
 */
using Halvane.Engine;
using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

public sealed class ArtTests : IDisposable
{
    /// <summary>
    /// The view box is twice the stated size, so drawing scales by half. The left half is opaque
    /// red and the right half blue at half opacity.
    /// </summary>
    private const string TwoHalves =
        "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='50' viewBox='0 0 200 100'>" +
        "<rect width='100' height='100' fill='#ff0000'/><rect x='100' width='100' height='100' fill='#0000ff' fill-opacity='0.5'/></svg>";

    private readonly string dir = Directory.CreateTempSubdirectory("art").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Svg_renders_at_the_asked_size_with_straight_alpha()
    {
        byte[] svg = System.Text.Encoding.UTF8.GetBytes(TwoHalves);
        // The size comes from the width and height attributes, not from the 200 by 100 view box.
        Assert.Equal((100f, 50f), SvgRasterizer.MeasureSize(svg, out _));
        RasterImage? image = SvgRasterizer.Render(svg, 40, 20, out string? error);
        Assert.Null(error);
        Assert.NotNull(image);
        Assert.Equal((40, 20), (image.Width, image.Height));
        // At 40 pixels wide the halves meet at x = 20, so both samples lie well inside one colour.
        // Half opacity is 127.5, rounded to 128, while blue stays 255; premultiplied alpha would
        // have lowered it to about 128.
        Assert.Equal((255, 0, 0, 255), Bytes(image.At(5, 10)));
        Assert.Equal((0, 0, 255, 128), Bytes(image.At(35, 10)));
    }

    [Fact]
    public void A_parsed_picture_outlives_its_document_and_draws_the_same_pixels()
    {
        // A gradient, rounded corners and a stroked curve make the picture depend on shaders and
        // paths as well as plain fills.
        byte[] svg = System.Text.Encoding.UTF8.GetBytes(
            "<svg xmlns='http://www.w3.org/2000/svg' width='32' height='32'><defs><linearGradient id='g' x1='0' y1='0' x2='1' y2='1'>" +
            "<stop offset='0' stop-color='#ffd08a'/><stop offset='1' stop-color='#3a2a20' stop-opacity='0.4'/></linearGradient></defs>" +
            "<rect width='32' height='32' rx='6' fill='url(#g)'/><path d='M4 28 Q16 2 28 28' fill='none' stroke='#7ed957' stroke-width='3'/></svg>");
        using SkiaSharp.SKPicture? picture = SvgRasterizer.ParsePicture(svg, out string? error);
        Assert.Null(error);
        Assert.NotNull(picture);
        // The document, its paints and its paths are gone by now: the picture draws on its own.
        GC.Collect();
        // Finalizers run on a thread of their own, so the test waits for them before it draws; a
        // picture leaning on a freed object would show it now.
        GC.WaitForPendingFinalizers();

        RasterImage? kept = SvgRasterizer.Render(picture, 48, 48, out _);
        RasterImage? direct = SvgRasterizer.Render(svg, 48, 48, out _);

        Assert.NotNull(kept);
        Assert.NotNull(direct);
        Assert.Equal(direct.Pixels.ToArray(), kept.Pixels.ToArray());
        kept.Release();
        direct.Release();
        // Text that cannot be parsed gives null and a reason, as rendering does.
        Assert.Null(SvgRasterizer.ParsePicture("not an svg"u8.ToArray(), out string? reason));
        Assert.NotNull(reason);
    }

    [Fact]
    public void A_picture_outside_the_content_is_not_drawn_into_an_svg()
    {
        string outside = Path.Combine(dir, "outside.png");
        using (var red = new SkiaSharp.SKBitmap(8, 8))
        {
            red.Erase(SkiaSharp.SKColors.Red);
            using var png = red.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(outside, png.ToArray());
        }
        byte[] svg = System.Text.Encoding.UTF8.GetBytes(
            "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'>\n<rect width='8' height='8' fill='#0000ff' fill-opacity='0.5'/>\n" +
            $"<image href='{new Uri(outside).AbsoluteUri}' width='8' height='8'/></svg>");
        var refused = new List<SvgReferences.Refused>();

        // Refused references go to the callback and do not fail the parse. The document stays open
        // while its picture is rendered.
        using var doc = SvgRasterizer.Parse(svg, out string? error, refused.Add);
        RasterImage? image = doc?.Picture is { } picture ? SvgRasterizer.Render(picture, 8, 8, out error) : null;

        Assert.NotNull(image);
        // The red picture would cover all 8 by 8 pixels, so a half-transparent blue one shows that
        // it was left out.
        Assert.Equal((0, 0, 255, 128), Bytes(image.At(4, 4)));
        Assert.Equal(3, Assert.Single(refused).Line);
    }

    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><rect")]
    [InlineData("not an svg at all")]
    [InlineData("")]
    public void Malformed_svg_gives_no_image_and_a_reason(string text)
    {
        // Cut-off XML, text that is not XML and empty input must all end in null and a reason, for
        // measuring and for rendering.
        byte[] svg = System.Text.Encoding.UTF8.GetBytes(text);
        Assert.Null(SvgRasterizer.MeasureSize(svg, out string? e1));
        Assert.Null(SvgRasterizer.Render(svg, 10, 10, out string? e2));
        Assert.False(string.IsNullOrEmpty(e1));
        Assert.False(string.IsNullOrEmpty(e2));
    }

    [Theory]
    [InlineData("broken.svg", "<svg><g>")]
    [InlineData("missing.svg", null)]
    public void A_broken_or_missing_image_becomes_a_placeholder_logged_once(string name, string? content)
    {
        string file = Path.Combine(dir, name);
        // Null content writes no file, which makes the missing case.
        if (content is not null)
            File.WriteAllText(file, content);
        var log = new MemoryLog();
        using SpriteImage image = SpriteImage.Open(file, log);
        Assert.True(image.IsPlaceholder);
        // A placeholder still has a positive size, so callers can lay it out like a real image.
        Assert.True(image.Width > 0 && image.Height > 0);
        Assert.Equal(1, log.Count);
        Assert.Contains(name, log.Entries[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_good_svg_file_keeps_its_size_and_content_hash()
    {
        string file = Path.Combine(dir, "ok.svg");
        File.WriteAllText(file, TwoHalves);
        var log = new MemoryLog();
        using SpriteImage a = SpriteImage.Open(file, log);
        // Same path and same size with one colour changed, so only a hash that follows the content
        // can differ.
        File.WriteAllText(file, TwoHalves.Replace("#ff0000", "#00ff00", StringComparison.Ordinal));
        using SpriteImage b = SpriteImage.Open(file, log);
        Assert.False(a.IsPlaceholder);
        Assert.Equal((100f, 50f), (a.Width, a.Height));
        Assert.NotEqual(a.ContentHash, b.ContentHash);
        Assert.Equal(0, log.Count);
    }

    [Fact]
    public void Placeholder_is_a_magenta_and_black_checker()
    {
        RasterImage p = Placeholder.Create(64, 64);
        Assert.Equal((255, 0, 255, 255), Bytes(p.At(2, 2)));
        // 64 / Cells is the width of one cell and the 2 steps inside it. One cell across turns
        // black; one more down turns magenta again.
        Assert.Equal((0, 0, 0, 255), Bytes(p.At(64 / Placeholder.Cells + 2, 2)));
        Assert.Equal((255, 0, 255, 255), Bytes(p.At(64 / Placeholder.Cells + 2, 64 / Placeholder.Cells + 2)));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(9f)]
    [InlineData(100f)]
    [InlineData(333.3f)]
    [InlineData(1000f)]
    [InlineData(4000f)]
    public void Size_buckets_cover_the_request_without_much_waste(float wanted)
    {
        int bucket = SizeBucket.Round(wanted);
        Assert.True(bucket >= wanted);
        // The fixed 8 pixels are the looser limit below 32 and the quarter above it: a request for
        // 9 may get up to 17, one for 1000 up to 1250.
        Assert.True(bucket <= Math.Max(wanted + 8, wanted * 1.25f), $"{wanted} → {bucket}");
        Assert.Equal(bucket, SizeBucket.Round(bucket)); // stable: a bucket maps to itself
    }

    [Fact]
    public void Nearby_sizes_share_a_bucket_so_small_scale_changes_do_not_rasterise_again() =>
        Assert.Equal(SizeBucket.Round(300f), SizeBucket.Round(310f));

    /// <summary>
    /// Widens the bytes to int so the tuple has the same type as the literals in the asserts.
    /// </summary>
    private static (int, int, int, int) Bytes((byte R, byte G, byte B, byte A) c) => (c.R, c.G, c.B, c.A);
}
