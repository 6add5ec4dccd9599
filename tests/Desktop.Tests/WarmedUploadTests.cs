using Halvane.Engine;
using Halvane.Engine.Raylib;
using Microsoft.Extensions.Logging.Abstractions;
using Raylib_cs;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// Pictures made ahead reach the GPU without stalling a frame: one too big for the atlas goes up a strip at a time and
/// is drawn only when whole, and adds into atlas space nobody drew from leave the kept picture alone.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class WarmedUploadTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("warmed-upload").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact]
    public void A_backdrop_made_ahead_goes_up_in_strips_and_draws_only_when_whole_with_the_pixels_it_was_made_with()
    {
        using var window = HiddenWindow.Open(64, 64, "warmed upload");
        using var source = new TextureSource();
        // Its textures go before the window does.
        using var assets = new RaylibAssets(NullLogger.Instance, null);
        Sprite sprite = Svg(assets, "sky", 1080, 2280);
        var image = (SpriteImage)sprite.Handle!;
        source.Atlas.BeginFrame();
        image.Warm(540, 1140)!.Value.Wait();

        int calls = 0;
        while (image.HasWarmed)
        {
            Assert.True(image.AdoptWarmed(source.Atlas));
            calls++;
            // Not drawable before its last strip is up.
            Assert.Equal(image.HasWarmed ? 0 : 1, image.TextureCount);
        }

        Assert.True(calls >= 3, $"went up in {calls} call(s)");
        TextureRegion region = source.For(sprite, 540, 1140);
        Assert.Equal(1, image.TextureCount);
        Assert.Equal(Made(image, region), Pixels(region));
    }

    [DesktopFact]
    public void A_draw_that_needs_a_backdrop_still_going_up_sends_the_rest_at_once()
    {
        using var window = HiddenWindow.Open(64, 64, "warmed upload");
        using var source = new TextureSource();
        using var assets = new RaylibAssets(NullLogger.Instance, null);
        Sprite sprite = Svg(assets, "far", 1080, 2280);
        var image = (SpriteImage)sprite.Handle!;
        source.Atlas.BeginFrame();
        image.Warm(540, 1140)!.Value.Wait();
        Assert.True(image.AdoptWarmed(source.Atlas));
        Assert.True(image.HasWarmed);

        TextureRegion region = source.For(sprite, 540, 1140);

        Assert.False(image.HasWarmed);
        Assert.Equal(1, image.TextureCount);
        Assert.Equal(Made(image, region), Pixels(region));
    }

    [DesktopFact]
    public void A_zoom_coming_in_draws_from_the_smaller_raster_held_until_the_bigger_one_is_made_ahead_and_taken_in()
    {
        using var window = HiddenWindow.Open(64, 64, "warmed upload");
        using var source = new TextureSource();
        using var assets = new RaylibAssets(NullLogger.Instance, null);
        using var fonts = new FontCache(null, new MemoryLog());
        var warmUp = new RasterWarmUp(source, fonts);
        source.WarmUp = warmUp;
        Sprite sprite = Svg(assets, "sky", 1080, 2280);
        var image = (SpriteImage)sprite.Handle!;
        source.Atlas.BeginFrame();
        TextureRegion start = source.For(sprite, 540, 1140);

        // Two frames of the zoom ask for the size it reaches: both draw the start size's raster, and it is asked for once.
        source.GrowAhead = true;
        for (int frame = 0; frame < 2; frame++)
        {
            source.Atlas.BeginFrame();
            TextureRegion drawn = source.For(sprite, 800, 1689);
            Assert.Equal((start.Texture.Id, start.U1, start.V1), (drawn.Texture.Id, drawn.U1, drawn.V1));
        }
        Assert.Equal(1, image.TextureCount);
        warmUp.StartQueued(4);
        Assert.Equal(1, image.WarmedCount);
        Assert.True(SpinWait.SpinUntil(() => image.NextWarmedPixels > 0, TimeSpan.FromSeconds(20)), "the bigger raster was not made");
        while (image.HasWarmed)
            Assert.True(image.AdoptWarmed(source.Atlas));

        source.Atlas.BeginFrame();
        TextureRegion reached = source.For(sprite, 800, 1689);
        Assert.Equal((SizeBucket.Round(800), SizeBucket.Round(1689)), (reached.Texture.Width, reached.Texture.Height));
        Assert.Equal(Made(image, reached, 800, 1689), Pixels(reached));
        // Once the bigger one draws, the smaller one it stood in for goes.
        Assert.Equal(1, image.TextureCount);

        // A picture with nothing held yet, or held at less than half the size asked, is made as asked, as outside a zoom.
        Sprite other = Svg(assets, "far", 1080, 2280);
        TextureRegion first = source.For(other, 800, 1689);
        Assert.Equal((SizeBucket.Round(800), SizeBucket.Round(1689)), (first.Texture.Width, first.Texture.Height));
        Sprite small = Svg(assets, "near", 1080, 2280);
        source.For(small, 100, 211);
        TextureRegion grown = source.For(small, 800, 1689);
        Assert.Equal((SizeBucket.Round(800), SizeBucket.Round(1689)), (grown.Texture.Width, grown.Texture.Height));
    }

    [DesktopFact]
    public void Only_an_add_where_the_kept_picture_may_have_drawn_from_counts_as_overwriting_it()
    {
        using var window = HiddenWindow.Open(64, 64, "warmed upload");
        using var atlas = new TextureAtlas();
        var pixels = new byte[32 * 32 * 4];
        atlas.BeginFrame();

        long before = atlas.OverwriteVersion;
        Assert.True(atlas.TryAdd(32, 32, pixels, pinned: false, out _, out AtlasHandle first, out _, out _));
        Assert.True(atlas.TryAdd(32, 32, pixels, pinned: false, out _, out _, out _, out _));
        Assert.Equal(before, atlas.OverwriteVersion);

        // Space given back may have been drawn from by the kept picture: the next add may overwrite what it shows.
        atlas.Release(first);
        Assert.True(atlas.TryAdd(32, 32, pixels, pinned: false, out _, out _, out _, out _));
        Assert.NotEqual(before, atlas.OverwriteVersion);

        // Once the picture is drawn again from the current list, adds are into space it did not draw from.
        long redrawn = atlas.OverwriteVersion;
        atlas.PictureKept();
        Assert.True(atlas.TryAdd(32, 32, pixels, pinned: false, out _, out _, out _, out _));
        Assert.Equal(redrawn, atlas.OverwriteVersion);
    }

    [DesktopFact]
    public void A_picture_drawn_while_its_cache_write_is_under_way_is_still_written_whole()
    {
        using var window = HiddenWindow.Open(64, 64, "warmed upload");
        using var source = new TextureSource();
        var log = new MemoryLog();
        string folder = Path.Combine(dir, "cache");
        using var assets = new RaylibAssets(log, null) { Rasters = new RasterCache(folder, log) };
        Sprite sprite = Svg(assets, "near", 1080, 2280);
        var image = (SpriteImage)sprite.Handle!;
        // Each new size drawn is made on the spot, stored on the pool and taken into a texture at once: the upload is
        // done long before the write, which must still find every pixel.
        int[] widths = [180, 250, 330, 420, 520, 600, 700];
        foreach (int w in widths)
        {
            source.Atlas.BeginFrame();
            source.For(sprite, w, w * 2280f / 1080f);
        }
        SpinWait.SpinUntil(() => Directory.Exists(folder) && Directory.GetFiles(folder, "*.raster").Length == widths.Length && Directory.GetFiles(folder, "*.tmp").Length == 0, TimeSpan.FromSeconds(20));

        var again = new RasterCache(folder, log);
        foreach (int w in widths)
        {
            int bw = SizeBucket.Round(w), bh = SizeBucket.Round(w * 2280f / 1080f);
            RasterImage? stored = again.TryRead(image.ContentHash, new FileInfo(image.File).Length, bw, bh);
            Assert.True(stored is not null, $"no good entry at {bw}x{bh}: {string.Join(" | ", log.Entries.Select(e => e.Message))}");
            Assert.Equal(SvgRasterizer.Render(File.ReadAllBytes(image.File), bw, bh, out _)!.CopyPixels(), stored!.CopyPixels());
        }
        Assert.False(log.Contains("not cached"));
    }

    [DesktopFact]
    public void A_picture_of_one_colour_is_kept_tiny_and_draws_that_colour_edge_to_edge_at_every_size()
    {
        using var window = HiddenWindow.Open(64, 64, "warmed upload");
        using var source = new TextureSource();
        using var assets = new RaylibAssets(NullLogger.Instance, null);
        string file = Path.Combine(dir, "plain.svg");
        File.WriteAllText(file, "<svg xmlns='http://www.w3.org/2000/svg' width='16' height='16' viewBox='0 0 16 16'><rect width='16' height='16' fill='#3366cc'/></svg>");
        Sprite plain = assets.LoadSprite(file)!;
        var image = (SpriteImage)plain.Handle!;
        Sprite gradient = Svg(assets, "gradient", 160, 160);

        source.Atlas.BeginFrame();
        TextureRegion region = source.For(plain, 640, 1024);
        foreach ((float w, float h) in new[] { (100f, 100f), (1080f, 1920f), (641f, 1023f) })
        {
            source.Atlas.BeginFrame();
            Assert.Equal(region.Texture.Id, source.For(plain, w, h).Texture.Id);
        }

        Assert.Equal((SpriteImage.UniformSide, SpriteImage.UniformSide), (region.Texture.Width, region.Texture.Height));
        Assert.Equal(1, image.TextureCount);
        // Stretched far beyond its size it is still that colour in every pixel, its edges included.
        RenderTexture2D target = Raylib.LoadRenderTexture(48, 80);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTexturePro(region.Texture, new Rectangle(0, 0, region.Texture.Width, region.Texture.Height), new Rectangle(0, 0, 48, 80), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndTextureMode();
            byte[] drawn = Pixels(TextureRegion.Whole(target.Texture));
            for (int i = 0; i < drawn.Length; i += 4)
                Assert.Equal((0x33, 0x66, 0xcc, 255), (drawn[i], drawn[i + 1], drawn[i + 2], drawn[i + 3]));
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
        // A picture with more than one colour keeps the size it is drawn at.
        source.Atlas.BeginFrame();
        TextureRegion shaded = source.For(gradient, 200, 200);
        Assert.True(shaded.U1 - shaded.U0 > 0f && (shaded.U1 - shaded.U0) * shaded.Texture.Width >= SizeBucket.Round(200) - 1);
    }

    [DesktopFact]
    public void Rasters_taken_into_the_atlas_while_the_cache_still_writes_them_are_stored_whole()
    {
        using var window = HiddenWindow.Open(64, 64, "warmed upload");
        using var source = new TextureSource();
        string folder = Path.Combine(dir, "cache");
        var log = new MemoryLog();
        string[] files = new string[6];
        using (var assets = new RaylibAssets(NullLogger.Instance, null) { Rasters = new RasterCache(folder, log) })
        {
            source.Atlas.BeginFrame();
            for (int i = 0; i < files.Length; i++)
            {
                // Taken in as soon as each is made: its cache write (on the pool) is then usually still under way.
                files[i] = Path.Combine(dir, "card" + i + ".svg");
                File.WriteAllText(files[i], "<svg xmlns='http://www.w3.org/2000/svg' width='512' height='512'>" +
                    $"<rect width='512' height='512' fill='#{i * 40:x2}8040'/><circle cx='256' cy='256' r='{100 + i * 20}' fill='#fff'/></svg>");
                var image = (SpriteImage)assets.LoadSprite(files[i])!.Handle!;
                image.Warm(512, 512)!.Value.Wait();
                Assert.True(image.AdoptWarmed(source.Atlas));
            }
        }
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(folder, "*.raster").Length == files.Length, TimeSpan.FromSeconds(10)));

        foreach (string file in files)
        {
            using SpriteImage again = SpriteImage.Open(file, log, new RasterCache(folder, log));
            _ = again.RasterAt(512, 512);
        }
        Assert.False(log.Contains("damaged"), string.Join("\n", log.Entries));
    }

    [Fact]
    public void A_rasters_pixels_stay_until_its_last_holder_lets_go()
    {
        var raster = new RasterImage(4, 2, Enumerable.Range(0, 32).Select(i => (byte)i).ToArray());
        raster.Hold();

        raster.Release();
        Assert.Equal((byte)31, raster.Pixels[31]);
        Assert.Equal(((byte)8, (byte)9, (byte)10, (byte)11), raster.At(2, 0));

        raster.Release();
        Assert.True(raster.Pixels.IsEmpty);
        Assert.Throws<ArgumentException>(() => new RasterImage(4, 2, new byte[31]));
    }

    // The raster the sprite makes at the region's size, as an upload of it in one go would hold it.
    private static byte[] Made(SpriteImage image, TextureRegion region, float width = 540, float height = 1140) =>
        image.RasterAt(SizeBucket.Round(width), SizeBucket.Round(height)) is { } raster && raster.Width == region.Texture.Width && raster.Height == region.Texture.Height
            ? raster.CopyPixels()
            : throw new InvalidOperationException($"the region is {region.Texture.Width}x{region.Texture.Height}");

    private static byte[] Pixels(TextureRegion region)
    {
        Raylib_cs.Image image = Raylib.LoadImageFromTexture(region.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DesktopFact]
    public void A_size_made_ahead_outlives_another_draw_of_the_picture_at_a_new_size_and_one_made_on_a_draw_does_not()
    {
        // The win popup's hero shares its pictures with a hero that shrinks away first: what was made ahead for the popup stays.
        using var window = HiddenWindow.Open(64, 64, "warmed upload");
        using var source = new TextureSource();
        using var assets = new RaylibAssets(NullLogger.Instance, null);
        foreach (bool ahead in new[] { true, false })
        {
            Sprite sprite = Svg(assets, ahead ? "ahead" : "drawn", 128, 64);
            var image = (SpriteImage)sprite.Handle!;
            source.Atlas.BeginFrame();
            if (ahead)
            {
                image.Warm(128, 64)!.Value.Wait();
                while (image.HasWarmed)
                    Assert.True(image.AdoptWarmed(source.Atlas));
            }
            source.For(sprite, 128, 64);
            source.Atlas.BeginFrame();
            source.For(sprite, 24, 12);

            Assert.Equal(ahead, image.Covers(128, 64));
            Assert.True(image.Covers(24, 12));
        }
    }

    private Sprite Svg(RaylibAssets assets, string name, int width, int height)
    {
        string file = Path.Combine(dir, name + ".svg");
        File.WriteAllText(file, $"<svg xmlns='http://www.w3.org/2000/svg' width='{width}' height='{height}'>" +
            "<linearGradient id='g' x2='0' y2='1'><stop offset='0' stop-color='#8fd0ff'/><stop offset='1' stop-color='#e0402a'/></linearGradient>" +
            $"<rect width='{width}' height='{height}' fill='url(#g)'/><circle cx='{width / 3}' cy='{height / 4}' r='{width / 6}' fill='#fff'/></svg>");
        return assets.LoadSprite(file)!;
    }
}
