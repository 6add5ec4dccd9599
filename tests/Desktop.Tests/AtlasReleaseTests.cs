using Halvane.Engine;
using Halvane.Engine.Raylib;
using Microsoft.Extensions.Logging.Abstractions;
using Raylib_cs;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// Art given back when a level is done: in a hidden window of this process, sprites drawn, released as the
/// resource store does, and drawn again. The space and the texture memory come back, and a picture made
/// again has the very pixels it had.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class AtlasReleaseTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("atlas-release").FullName;
    private readonly RaylibAssets assets = new(NullLogger.Instance, null);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact]
    public void A_released_picture_drawn_again_has_the_same_pixels_and_the_next_levels_art_takes_the_freed_memory()
    {
        using var window = HiddenWindow.Open(64, 64, "atlas release");
        using var source = new TextureSource();
        long before = TextureMemory.Bytes;

        // Level 1: three small pictures (atlas) and a backdrop too big for it (a texture of its own).
        Sprite[] level1 = [Svg("a", "#e0402a", 180, 120), Svg("b", "#2a7fe0", 90, 150), Svg("c", "#4cc02a", 60, 60), Svg("sky", "#8fd0ff", 1080, 2280)];
        Frame(source, level1);
        TextureRegion first = source.For(level1[0], 180, 120);
        byte[] pixels = Pixels(first, 180, 120);
        long level1Bytes = TextureMemory.Bytes - before;
        Assert.True(level1Bytes > 0);

        foreach (Sprite s in level1)
            assets.Release(s.Handle!);
        source.Atlas.BeginFrame();
        Assert.Equal(before, TextureMemory.Bytes);
        Assert.Equal(0, source.Atlas.PageCount);

        // Level 2: other pictures of the same sizes, and the first one again (a level played anew).
        Sprite[] level2 = [Svg("a", "#e0402a", 180, 120), Svg("d", "#e0c02a", 90, 150), Svg("e", "#c02ae0", 60, 60), Svg("sky2", "#ffb08f", 1080, 2280)];
        Frame(source, level2);
        Assert.Equal(level1Bytes, TextureMemory.Bytes - before);
        Assert.Equal(pixels, Pixels(source.For(level2[0], 180, 120), 180, 120));

        assets.Dispose();
        source.Atlas.BeginFrame();
        Assert.Equal(before, TextureMemory.Bytes);
    }

    [DesktopFact]
    public void Releasing_a_levels_drawn_pictures_allocates_nothing_on_the_frames_thread()
    {
        using var window = HiddenWindow.Open(64, 64, "atlas release allocation");
        using var source = new TextureSource();
        // A first release warms the code (and the hand-over of parsed pictures to the pool).
        Sprite warm = Svg("warm", "#e0402a", 120, 80);
        Frame(source, [warm]);
        assets.Release(warm.Handle!);

        Sprite[] level = [Svg("a", "#e0402a", 180, 120), Svg("b", "#2a7fe0", 90, 150), Svg("sky", "#8fd0ff", 1080, 2280)];
        Frame(source, level);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (Sprite s in level)
            assets.Release(s.Handle!);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        assets.Dispose();
    }

    private static void Frame(TextureSource source, Sprite[] sprites)
    {
        source.Atlas.BeginFrame();
        foreach (Sprite s in sprites)
            source.For(s, s.Width / 2, s.Height / 2);
    }

    private Sprite Svg(string name, string colour, int width, int height)
    {
        string file = Path.Combine(dir, name + ".svg");
        File.WriteAllText(file, $"<svg xmlns='http://www.w3.org/2000/svg' width='{width}' height='{height}'>" +
            $"<linearGradient id='g' x2='1' y2='1'><stop offset='0' stop-color='{colour}'/><stop offset='1' stop-color='#ffffff' stop-opacity='0.4'/></linearGradient>" +
            $"<rect x='4' y='4' width='{width - 8}' height='{height - 8}' rx='{height / 5}' fill='url(#g)' stroke='#333' stroke-width='6'/></svg>");
        return assets.LoadSprite(file)!;
    }

    // The region's pixels as the GPU holds them (read back from the texture), rows top to bottom.
    private static byte[] Pixels(TextureRegion region, int width, int height)
    {
        Raylib_cs.Image image = Raylib.LoadImageFromTexture(region.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int x0 = (int)MathF.Round(region.U0 * image.Width), y0 = (int)MathF.Round(region.V0 * image.Height);
            int w = (int)MathF.Round((region.U1 - region.U0) * image.Width), h = (int)MathF.Round((region.V1 - region.V0) * image.Height);
            Assert.True(w >= width / 2 && h >= height / 2, $"region {w}x{h} is smaller than drawn");
            var all = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var result = new byte[w * h * 4];
            for (int row = 0; row < h; row++)
                all.Slice(((y0 + row) * image.Width + x0) * 4, w * 4).CopyTo(result.AsSpan(row * w * 4));
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
