/*
 * Compares two textures made from one glyph sheet, grey with alpha and coverage only, by drawing
 * both into a render target and reading the pixels back. Further tests check where FontCache puts
 * small and big sheets, and that a sheet with any grey below white is not converted. Each test
 * opens a hidden window first, because textures need a graphics context.
 */
using Halvane.Engine.Raylib;
using Raylib_cs;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>A glyph sheet kept as coverage only draws exactly what its grey-and-alpha form drew.</summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class AlphaTextureTests
{
    private const int Side = 32;

    [DesktopFact]
    public void A_coverage_only_sheet_draws_the_same_pixels_as_the_grey_and_alpha_sheet_in_every_tint()
    {
        using var window = HiddenWindow.Open(64, 64, "alpha texture");
        // Two bytes a pixel: grey at the even index, alpha at the odd one after it.
        byte[] greyAlpha = new byte[Side * Side * 2];
        for (int i = 0; i < Side * Side; i++)
        {
            // Seven shares no factor with 256, so the alpha below runs through all 256 values
            // before repeating, four times over the 1024 pixels. Pixel 37, for instance, gets 259
            // % 256 = 3.
            greyAlpha[i * 2] = 255;
            // Every coverage value, edges of glyphs included.
            greyAlpha[i * 2 + 1] = (byte)(i * 7 % 256);
        }
        // The image holds a raw pointer into the managed array, so the array must not move while
        // the textures are made from it.
        fixed (byte* data = greyAlpha)
        {
            var sheet = new Raylib_cs.Image { Data = data, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            Texture2D before = Raylib.LoadTextureFromImage(sheet);
            // A null result, meaning the sheet was not converted, fails here too.
            Texture2D after = Assert.IsType<Texture2D>(AlphaTexture.FromWhiteGreyAlpha(sheet));
            try
            {
                Assert.Equal(PixelFormat.UncompressedGrayscale, after.Format);
                // White, an opaque colour and a half-transparent one, so both the colour and the
                // opacity of the tint are covered.
                foreach (Color tint in new[] { Color.White, new Color(250, 120, 30, 255), new Color(20, 40, 200, 128) })
                    Assert.Equal(Drawn(before, tint), Drawn(after, tint));
            }
            finally
            {
                Raylib.UnloadTexture(before);
                Raylib.UnloadTexture(after);
            }
        }
    }

    [DesktopFact]
    public void A_small_glyph_sheet_shares_the_atlas_page_and_a_big_one_keeps_coverage_only_in_a_texture_of_its_own()
    {
        using var window = HiddenWindow.Open(64, 64, "alpha texture");
        string? file = new FontFinder(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance).Find();
        Assert.NotNull(file);
        using var source = new TextureSource();
        using var fonts = new FontCache(file, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, source.Atlas);
        source.Atlas.BeginFrame();
        // The white entry lives in the atlas, so its texture id identifies the page; a sheet with
        // the same id shares that texture.
        uint page = source.White.Texture.Id;

        Texture2D small = fonts.Get(12).Font.Texture;
        Texture2D big = fonts.Get(160).Font.Texture;

        Assert.Equal(page, small.Id);
        Assert.NotEqual(page, big.Id);
        Assert.Equal(PixelFormat.UncompressedGrayscale, big.Format);
    }

    [DesktopFact]
    public void A_sheet_whose_grey_is_not_all_white_is_left_as_it_is()
    {
        using var window = HiddenWindow.Open(64, 64, "alpha texture");
        byte[] greyAlpha = new byte[4 * 4 * 2];
        Array.Fill(greyAlpha, (byte)255);
        // Index 6 is the grey of pixel 3, so a single pixel that is not white is enough for a
        // refusal.
        greyAlpha[6] = 128;
        fixed (byte* data = greyAlpha)
            Assert.Null(AlphaTexture.FromWhiteGreyAlpha(new Raylib_cs.Image { Data = data, Width = 4, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha }));
    }

    // The texture drawn with the tint over a coloured ground, as text is drawn, read back.
    private static byte[] Drawn(Texture2D texture, Color tint)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(Side, Side);
        try
        {
            Raylib.BeginTextureMode(target);
            // An opaque ground lets differences in blending show up in the colour bytes.
            Raylib.ClearBackground(new Color(90, 160, 70, 255));
            Raylib.DrawTexture(texture, 0, 0, tint);
            Raylib.EndTextureMode();
            // A render texture reads back with its rows upside down. Both drawings are flipped
            // alike, so the comparison holds.
            Raylib_cs.Image image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Four bytes a pixel make 4096, copied out before the image memory is freed below.
                return new ReadOnlySpan<byte>(image.Data, Side * Side * 4).ToArray();
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
