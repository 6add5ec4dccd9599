using Microsoft.Extensions.Logging;
using Raylib_cs;
using Svg.Skia;

namespace Halvane.Engine.Raylib;

/// <summary>The backend object behind a sprite: its source (SVG, PNG or a placeholder) and the textures made from it, one per drawn size bucket.</summary>
internal sealed class SpriteImage : IDisposable
{
    private const int MaxTextures = 6;
    private static readonly HeadlessAssets HeaderReader = new();
    private readonly Task<SKSvg?>? svg;
    private readonly Raylib_cs.Image png;
    private readonly bool hasPng;
    private readonly ILogger logger;
    private readonly List<Entry> textures = new();
    private TextureAtlas? atlas;
    private Dictionary<long, Task<RasterImage>>? pending;
    private bool loggedBroken;

    /// <summary>The file this image came from.</summary>
    public string File { get; }

    /// <summary>Hash of the file content (textures are made again when it changes).</summary>
    public ulong ContentHash { get; }

    /// <summary>Natural width in pixels.</summary>
    public float Width { get; }

    /// <summary>Natural height in pixels.</summary>
    public float Height { get; }

    /// <summary>True when this draws the missing-image checker.</summary>
    public bool IsPlaceholder { get; private set; }

    /// <summary>Number of textures currently held.</summary>
    public int TextureCount => textures.Count;

    private SpriteImage(string file, ulong hash, float width, float height, Task<SKSvg?>? svg, Raylib_cs.Image png, bool hasPng, bool placeholder, ILogger logger)
    {
        File = file;
        ContentHash = hash;
        Width = width;
        Height = height;
        this.svg = svg;
        this.png = png;
        this.hasPng = hasPng;
        IsPlaceholder = placeholder;
        this.logger = logger;
    }

    /// <summary>Reads an SVG or PNG file; anything missing or broken becomes a placeholder, logged once here.</summary>
    public static SpriteImage Open(string file, ILogger logger)
    {
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Image {File} could not be read ({Reason}); drawing a placeholder", file, ex.Message);
            return Broken(file, 0, logger);
        }
        ulong hash = Fnv1a(bytes);
        if (file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            // The size comes from the root element's attributes; the full parse runs on the thread pool so
            // loading a scene does not wait on it (the first draw does, if it is not done by then).
            if (HeaderReader.LoadSprite(file) is { Width: > 0, Height: > 0 } header)
            {
                var parse = Task.Run(() => SvgRasterizer.Parse(bytes, out _, r => ReportRefused(logger, file, r)));
                return new SpriteImage(file, hash, header.Width, header.Height, parse, default, false, false, logger);
            }
            SKSvg? doc = SvgRasterizer.Parse(bytes, out string? error, r => ReportRefused(logger, file, r));
            if (doc?.Picture is not { } picture)
            {
                logger.LogWarning("Image {File} is not a valid SVG ({Reason}); drawing a placeholder", file, error);
                return Broken(file, hash, logger);
            }
            return new SpriteImage(file, hash, picture.CullRect.Width, picture.CullRect.Height, Task.FromResult<SKSvg?>(doc), default, false, false, logger);
        }
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width <= 0 || image.Height <= 0)
        {
            logger.LogWarning("Image {File} could not be decoded; drawing a placeholder", file);
            return Broken(file, hash, logger);
        }
        return new SpriteImage(file, hash, image.Width, image.Height, null, image, true, false, logger);
    }

    private static void ReportRefused(ILogger logger, string file, SvgReferences.Refused refused)
        => logger.LogWarning("{File}:{Line}: reference '{Reference}' leaves the picture; refused, drawn without it", file, refused.Line, refused.Reference);

    /// <summary>Where to draw from at about width × height pixels: a region made (or reused) on the render thread, in the atlas when small enough.</summary>
    public TextureRegion TextureFor(TextureAtlas atlas, float width, float height) => TextureFor(atlas, width, height, null, out _);

    /// <summary>
    /// As <see cref="TextureFor(TextureAtlas, float, float)"/>, but when a new SVG raster is needed and <paramref name="deferred"/>
    /// is given, the raster starts on the thread pool as part of it, and <paramref name="pending"/> is true (the region
    /// returned is then only a stand-in): the caller waits for the work and asks again, so many new pictures render at once.
    /// </summary>
    public TextureRegion TextureFor(TextureAtlas atlas, float width, float height, DeferredWork? deferred, out bool pending)
    {
        pending = false;
        this.atlas = atlas;
        long frame = atlas.Frame;
        int bw, bh;
        if (hasPng)
        {
            bw = png.Width;
            bh = png.Height;
        }
        else
        {
            bw = SizeBucket.Round(Math.Abs(width));
            bh = SizeBucket.Round(Math.Abs(height));
        }
        for (int i = 0; i < textures.Count; i++)
        {
            Entry t = textures[i];
            if (!t.Own && !atlas.IsLive(t.Handle))
            {
                // Evicted by the atlas to make room; its space now belongs to someone else.
                textures.RemoveAt(i--);
                continue;
            }
            // A bigger texture up to twice the size draws fine scaled down, and spares a raster while something grows or shrinks.
            if (t.W >= bw && t.H >= bh && t.W <= bw * 2 && t.H <= bh * 2)
            {
                textures[i] = t with { LastUsed = frame };
                if (!t.Own)
                    atlas.Touch(t.Handle);
                return t.Region;
            }
        }
        RasterImage raster;
        long key = ((long)bw << 32) | (uint)bh;
        if (this.pending is not null && this.pending.Remove(key, out Task<RasterImage>? started))
        {
            raster = started.Result;
        }
        else if (deferred is not null && !hasPng && svg is not null)
        {
            Task<RasterImage> task = StartRaster(bw, bh);
            (this.pending ??= new Dictionary<long, Task<RasterImage>>())[key] = task;
            deferred.Add(task);
            pending = true;
            return default;
        }
        else
        {
            raster = Rasterise(bw, bh);
        }
        RasterCounter.Add();
        if (textures.Count >= MaxTextures)
            EvictOldest(atlas);
        Entry entry;
        if (atlas.TryAdd(raster.Width, raster.Height, raster.Pixels, pinned: false, out TextureRegion region, out AtlasHandle handle, out _, out _))
        {
            entry = new Entry(bw, bh, region with { Opaque = raster.Opaque }, false, handle, frame);
        }
        else
        {
            Texture2D own = Upload(raster);
            entry = new Entry(bw, bh, TextureRegion.Whole(own) with { Opaque = raster.Opaque }, true, default, frame);
        }
        textures.Add(entry);
        return entry.Region;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (Entry t in textures)
            Drop(t);
        textures.Clear();
        if (hasPng)
            Raylib_cs.Raylib.UnloadImage(png);
        svg?.ContinueWith(static t => t.Result?.Dispose(), TaskScheduler.Default);
    }

    // Its own method: a lambda in TextureFor would allocate its captures on every call, not only when it runs.
    private Task<RasterImage> StartRaster(int bw, int bh) => Task.Run(() => Rasterise(bw, bh));

    private unsafe RasterImage Rasterise(int bw, int bh)
    {
        if (hasPng)
        {
            var pixels = new byte[png.Width * png.Height * 4];
            Raylib_cs.Image copy = Raylib_cs.Raylib.ImageCopy(png);
            Raylib_cs.Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
            new ReadOnlySpan<byte>(copy.Data, pixels.Length).CopyTo(pixels);
            Raylib_cs.Raylib.UnloadImage(copy);
            return new RasterImage(png.Width, png.Height, pixels).FindOpaque();
        }
        RasterImage? raster = svg?.Result?.Picture is { } picture ? SvgRasterizer.Render(picture, bw, bh, out _) : null;
        if (raster is not null)
            return raster.FindOpaque();
        if (!loggedBroken && svg is not null)
        {
            loggedBroken = true;
            logger.LogWarning("Image {File} failed to render; drawing a placeholder", File);
        }
        IsPlaceholder = true;
        return Placeholder.Create(Math.Min(bw, 64), Math.Min(bh, 64));
    }

    private void EvictOldest(TextureAtlas atlas)
    {
        // Only a texture not drawn this frame: the frame being recorded may still point into the others.
        int oldest = -1;
        for (int i = 0; i < textures.Count; i++)
        {
            if (textures[i].LastUsed < atlas.Frame && (oldest < 0 || textures[i].LastUsed < textures[oldest].LastUsed))
                oldest = i;
        }
        if (oldest < 0)
            return;
        Drop(textures[oldest]);
        textures.RemoveAt(oldest);
    }

    private void Drop(Entry t)
    {
        if (t.Own)
            Raylib_cs.Raylib.UnloadTexture(t.Region.Texture);
        else
            atlas?.Release(t.Handle);
    }

    private static unsafe Texture2D Upload(RasterImage raster)
    {
        fixed (byte* p = raster.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = raster.Width,
                Height = raster.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private readonly record struct Entry(int W, int H, TextureRegion Region, bool Own, AtlasHandle Handle, long LastUsed);

    private static SpriteImage Broken(string file, ulong hash, ILogger logger) =>
        new(file, hash, 100, 100, null, default, false, true, logger) { loggedBroken = true };

    private static ulong Fnv1a(byte[] bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes)
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }
}
