using Halvane.Engine;
using Halvane.Engine.Raylib;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>A raster made in play, drawn at a new size or warmed ahead, costs the render thread no allocation: the
/// background work comes from kept jobs, not a task and a closure per raster.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RasterAllocationTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("raster-allocation").FullName;
    private readonly RaylibAssets assets = new(NullLogger.Instance, null);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact]
    public void A_raster_made_in_the_background_allocates_nothing_on_the_render_thread()
    {
        using var window = HiddenWindow.Open(64, 64, "raster allocation");
        var deferred = new DeferredWork();
        using var source = new TextureSource(deferred);
        Sprite sprite = Svg("card", 300, 300);
        var image = (SpriteImage)sprite.Handle!;
        // The first rasters of the process warm it up (first calls, the kept jobs made, an atlas row that went and
        // a texture of its own for a size too big for the atlas), as level 1 does in play.
        Frame(source, deferred, sprite, 40);
        Frame(source, deferred, sprite, 500);
        Frame(source, deferred, sprite, 100);
        Warm(source, image, 1100);

        long made = RasterCounter.Made;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(source, deferred, sprite, 500);
        long drawn = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        Warm(source, image, 1500);
        long warmed = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(made + 2, RasterCounter.Made);
        Assert.True(drawn == 0 && warmed == 0, $"drawn at a new size {drawn} B, warmed {warmed} B");
        Assert.True(image.Covers(500, 500) && image.Covers(1500, 1500));
        // While the window is open: the textures go back to it.
        assets.Dispose();
    }

    // As the host records a frame: new pictures start in the background, the host waits for them and records again.
    private static void Frame(TextureSource source, DeferredWork deferred, Sprite sprite, float size)
    {
        source.Atlas.BeginFrame();
        deferred.Begin();
        source.For(sprite, size, size);
        Assert.True(deferred.End(), "no raster was started");
        source.For(sprite, size, size);
    }

    // As the warm-up does: a raster started ahead, waited for here, then taken in (over as many frames as it needs).
    private static void Warm(TextureSource source, SpriteImage image, float size)
    {
        source.Atlas.BeginFrame();
        JobTicket? started = image.Warm(size, size);
        Assert.True(started.HasValue, "no raster was warmed");
        started.Value.Wait();
        // A raster too big for the atlas goes up in strips, one a call.
        do
            Assert.True(image.AdoptWarmed(source.Atlas));
        while (image.HasWarmed);
    }

    private Sprite Svg(string name, int width, int height)
    {
        string file = Path.Combine(dir, name + ".svg");
        File.WriteAllText(file, $"<svg xmlns='http://www.w3.org/2000/svg' width='{width}' height='{height}'>" +
            $"<rect x='4' y='4' width='{width - 8}' height='{height - 8}' rx='{height / 5}' fill='#e0402a' stroke='#333' stroke-width='6'/></svg>");
        return assets.LoadSprite(file)!;
    }
}
