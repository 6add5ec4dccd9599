/*
 * Checks that loading a template gets its sprites rasterised before anything is drawn. The
 * constructor writes a small level and a small screen into a temporary content folder and builds a
 * headless World whose assets report each loaded template root through Preparing. A test loads a
 * template, passes the reported root to RasterWarmUp.Start, which queues the work, and then calls
 * StartQueued, which begins as much of it as its limits allow. The results are read from the
 * SpriteImage behind each sprite: Covers for a size, WarmedCount for the rasters started,
 * NextWarmedPixels for one that is finished.
 */
using System.Numerics;
using Halvane.Engine;
using Halvane.Engine.Raylib;
using Halvane.Skeleton;
using Halvane.Testing;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>A level read from content has its rasters under way before any frame draws it.</summary>
[Collection(WorldCollection.Name)]
public sealed class RasterWarmUpTests : IDisposable
{
    private readonly MemoryLog log = new();
    private readonly RaylibAssets assets;
    private readonly World world;
    /// <summary>
    /// Filled by the Preparing callback while a template loads. Tests take its single element, so
    /// each may load only one template.
    /// </summary>
    private readonly List<SceneObject> prepared = new();

    // A level's shape: its own camera, a backdrop, and props placed, scaled and hidden until a clip shows them.
    private const string Level = """
        name: Mini
        children:
          - name: Camera
            position: [0, 0, -10]
            components:
              Camera: { orthographicSize: 9.6, depth: 1 }
          - name: Sky
            components:
              SpriteRenderer: { sprite: { sprite: Art/Sky } }
          - name: Props
            active: false
            scale: 0.5
            children:
              - name: House
                position: [2, 1, 0]
                scale: 0.45
                components:
                  SpriteRenderer: { sprite: { sprite: Art/House } }
              - name: Ladder
                components:
                  SpriteRenderer: { sprite: { sprite: Art/Ladder } }
        """;

    // A screen's shape: what shows, a popup the player may never open, and one marked to be made ahead (with a
    // part of its own that shows later still).
    private const string Screen = """
        name: Screen
        anchorMin: [0, 0]
        anchorMax: [1, 1]
        components:
          Canvas: {}
        children:
          - name: Shown
            sizeDelta: [200, 100]
            components:
              Image: { sprite: { sprite: Art/House } }
          - name: Settings
            active: false
            sizeDelta: [0, 0]
            children:
              - name: Icon
                sizeDelta: [200, 100]
                components:
                  Image: { sprite: { sprite: Art/Ladder } }
          - name: Win
            active: false
            sizeDelta: [0, 0]
            components:
              WarmAhead: {}
            children:
              - name: Star
                active: false
                sizeDelta: [100, 200]
                components:
                  Image: { sprite: { sprite: Art/Sky } }
        """;

    /// <summary>
    /// Set by a field initialiser, so it exists before the constructor body copies files into it.
    /// </summary>
    private readonly string content = Directory.CreateTempSubdirectory("warm-up-content").FullName;

    /// <summary>
    /// The content folder must be complete and the options filled in before the World is built from
    /// them; the skeleton resources come last because they register with that world.
    /// </summary>
    public RasterWarmUpTests()
    {
        string art = Path.Combine(content, "Art");
        Directory.CreateDirectory(art);
        string shipped = RepoContent.Find();
        File.Copy(Path.Combine(shipped, "Art/Backgrounds/River/Sky.svg"), Path.Combine(art, "Sky.svg"));
        File.Copy(Path.Combine(shipped, "Art/Props/House.svg"), Path.Combine(art, "House.svg"));
        File.Copy(Path.Combine(shipped, "Art/Props/Ladder.svg"), Path.Combine(art, "Ladder.svg"));
        File.WriteAllText(Path.Combine(content, "Mini.yaml"), Level);
        File.WriteAllText(Path.Combine(content, "Screen.yaml"), Screen);
        var host = new HeadlessHost(log);
        ContentLoader.Install();
        WorldOptions options = host.CreateOptions();
        // The callback only collects roots, which leaves each test to decide when the warm-up
        // starts and with what limits.
        assets = new RaylibAssets(log, null) { Preparing = prepared.Add };
        options.Assets = assets;
        options.ContentRoot = content;
        options.DataFolder = Path.Combine(content, "data");
        world = new World(options);
        SkeletonResources.Register(world.Resources);
    }

    public void Dispose()
    {
        // The world goes before the assets it was given, and the folder both were pointed at goes
        // last.
        world.Dispose();
        assets.Dispose();
        Directory.Delete(content, recursive: true);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-3.2f, false)] // zooms in: made when the zoom begins, the start size's rasters drawing meanwhile
    [InlineData(-6.4f, false)]
    [InlineData(12f, true)] // wider than twice the start size: the start size's rasters would be drawn too small
    public void A_loaded_level_has_a_raster_under_way_for_every_sprite_at_its_start_size_and_each_wider_size_it_will_take(float zoom, bool zoomMadeAhead)
    {
        // A failed load gives null; throwing with the log's messages puts the reason in the test
        // report.
        Template level = world.Resources.Load<Template>("Mini") ?? throw new InvalidOperationException(string.Join("\n", log.Entries.Select(e => e.Message)));
        Camera camera = level.Root.GetComponentInChildren<Camera>(includeInactive: true)!;
        float start = camera.OrthographicSize;
        // Planned sizes must be set before Start, which works out the sizes to make. The template
        // is changed in place, which is harmless to other cases as each has its own world.
        if (zoom != 0f)
            camera.PlannedSizes.AddRange([start, start + zoom]);
        ViewportLayout viewport = ViewportLayout.Fit(540, 960);
        using var textures = new TextureSource();
        using var fonts = new FontCache(null, log);
        var warmUp = new RasterWarmUp(textures, fonts);

        // Reading the template is what hands it over; nothing is drawn here.
        SceneObject root = Assert.Single(prepared);
        // The root handed over is the template's own and not a copy, so the sprites examined below
        // are the ones warmed.
        Assert.Same(level.Root, root);
        warmUp.Start(root, world, viewport);
        // Both limits are lifted, so whatever is still not under way afterwards was never queued.
        warmUp.StartQueued(int.MaxValue, pixelLimit: long.MaxValue);

        var sprites = new List<SpriteRenderer>();
        level.Root.GetComponentsInChildren(sprites, includeInactive: true);
        // Guards the loop below against passing on an empty list: Sky, House and Ladder must be
        // found, the last two under the inactive Props.
        Assert.Equal(3, sprites.Count);
        // Without a zoom only the start size is checked. With one, the start size must still be
        // ready, and the zoomed size must match the expectation of the case.
        foreach ((float size, bool madeAhead) in zoom == 0f ? [(start, true)] : new[] { (start, true), (start + zoom, zoomMadeAhead) })
        {
            // The orthographic size is half the height of the view, so 960 px at size 9.6 gives
            // 960 / 19.2 = 50 px per unit, and at 6.4 gives 75.
            float pixelsPerUnit = viewport.Height / (2f * size);
            foreach (SpriteRenderer renderer in sprites)
            {
                Sprite sprite = renderer.Sprite!;
                // Includes the parents' scale: House is drawn at 0.5 * 0.45 = 0.225 of its size.
                Vector3 scale = Vector3.Abs(renderer.Transform.LossyScale);
                float w = sprite.Width / sprite.PixelsPerUnit * scale.X * pixelsPerUnit;
                float h = sprite.Height / sprite.PixelsPerUnit * scale.Y * pixelsPerUnit;
                var image = (SpriteImage)sprite.Handle!;
                // Less than a pixel across, there is nothing worth asking for.
                if (w < 1f || h < 1f)
                    continue;
                // Compared with the expectation rather than just asserted, so a raster made ahead
                // against the rule fails as well.
                Assert.True(image.Covers(w, h) == madeAhead, $"{renderer.SceneObject.Path} at camera size {size}: {w:0} x {h:0} px {(madeAhead ? "not " : "")}under way");
                if (madeAhead)
                {
                    // Asked again, it starts nothing new.
                    Assert.Null(image.Warm(w, h));
                }
            }
        }
    }

    [Fact]
    public void Hidden_parts_of_a_screen_are_made_ahead_only_where_marked_and_then_with_all_they_hold()
    {
        Template screen = world.Resources.Load<Template>("Screen") ?? throw new InvalidOperationException(string.Join("\n", log.Entries.Select(e => e.Message)));
        using var textures = new TextureSource();
        using var fonts = new FontCache(null, log);
        var warmUp = new RasterWarmUp(textures, fonts);
        warmUp.Start(Assert.Single(prepared), world, ViewportLayout.Fit(540, 960));
        warmUp.StartQueued(int.MaxValue, pixelLimit: long.MaxValue);

        // Paths start below the screen's root. The three images use three different pictures, so a
        // raster started for one cannot be mistaken for another's.
        SpriteImage Art(string path) => (SpriteImage)screen.Root.Transform.Find(path)!.SceneObject.GetComponent<Image>()!.Sprite!.Handle!;
        // The screen has no CanvasScaler, so its sizeDelta values are expected as pixels
        // unchanged.
        Assert.True(Art("Shown").Covers(200, 100));
        // Star is inactive itself and sits under the inactive Win; the marker on Win has to reach
        // through both.
        Assert.True(Art("Win/Star").Covers(100, 200));
        Assert.False(Art("Settings/Icon").Covers(200, 100));
        // Stronger than the line before: no raster of any size was started, not merely none of
        // this size.
        Assert.Equal(0, Art("Settings/Icon").WarmedCount);
    }

    [Fact]
    public void The_warm_up_keeps_at_most_its_limit_of_rasters_made_and_not_taken_in()
    {
        Template level = world.Resources.Load<Template>("Mini")!;
        using var textures = new TextureSource();
        using var fonts = new FontCache(null, log);
        var warmUp = new RasterWarmUp(textures, fonts);
        warmUp.Start(Assert.Single(prepared), world, ViewportLayout.Fit(540, 960));
        var renderers = new List<SpriteRenderer>();
        level.Root.GetComponentsInChildren(renderers, includeInactive: true);
        // One image per sprite, each with its own picture, so sums over the array count no raster
        // twice.
        SpriteImage[] images = renderers.Select(r => (SpriteImage)r.Sprite!.Handle!).ToArray();

        warmUp.StartQueued(2);
        // Waiting until both are finished matters: the second call must be held back by rasters
        // that are made but not taken in, not by ones still running.
        Assert.True(SpinWait.SpinUntil(() => images.Count(i => i.NextWarmedPixels > 0) == 2, TimeSpan.FromSeconds(20)), "the first two rasters were not made");
        // Made, but no frame has taken them in: the third waits.
        warmUp.StartQueued(2);
        // The total stays at two although three sprites were queued.
        Assert.Equal(2, images.Sum(i => i.WarmedCount));
    }

    [Fact]
    public void The_warm_up_starts_no_more_pixels_than_its_limit_beyond_the_first_raster()
    {
        Template level = world.Resources.Load<Template>("Mini")!;
        using var textures = new TextureSource();
        using var fonts = new FontCache(null, log);
        var warmUp = new RasterWarmUp(textures, fonts);
        warmUp.Start(Assert.Single(prepared), world, ViewportLayout.Fit(540, 960));
        var renderers = new List<SpriteRenderer>();
        level.Root.GetComponentsInChildren(renderers, includeInactive: true);
        SpriteImage[] images = renderers.Select(r => (SpriteImage)r.Sprite!.Handle!).ToArray();

        // The first always starts, however big; the next ones only while they fit.
        warmUp.StartQueued(int.MaxValue, pixelLimit: 1);
        // Any raster here has more than one pixel, so a limit of 1 lets through only the one that
        // is exempt.
        Assert.Equal(1, images.Sum(i => i.WarmedCount));
        // The exemption is not renewed by a new call: the first raster has not been taken in and
        // still counts against the limit.
        warmUp.StartQueued(int.MaxValue, pixelLimit: 1);
        Assert.Equal(1, images.Sum(i => i.WarmedCount));

        warmUp.StartQueued(int.MaxValue, pixelLimit: long.MaxValue);
        // What the limit held back stayed in the queue. No zoom is planned, so each of the three
        // sprites ends with exactly one raster.
        Assert.Equal(images.Length, images.Sum(i => i.WarmedCount));
    }
}
