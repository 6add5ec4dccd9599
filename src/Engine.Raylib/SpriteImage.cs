using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>The backend object behind a sprite: its source (SVG, PNG or a placeholder) and the textures made from it, one per drawn size bucket.</summary>
internal sealed class SpriteImage : IDisposable
{
    private const int MaxTextures = 6;
    private readonly PendingSvg? svg;
    private readonly Raylib_cs.Image png;
    private readonly bool hasPng;
    private readonly ILogger logger;
    // Sized for the most a sprite keeps, and the pending table made with the image: taking in a raster in play grows nothing.
    private readonly List<Entry> textures = new(MaxTextures);
    private TextureAtlas? atlas;
    private Dictionary<long, RasterJob>? pending;
    private bool loggedBroken;
    private RasterCache? cache;
    private long sourceLength;
    private StripUpload? uploading;
    // Every pixel of its raster is the same colour (a plain square stretched over the screen as a dim): one tiny texture
    // of its own draws exactly the same at any size (bilinear between equal texels, its edges wrapping onto equal ones).
    private volatile bool uniform;
    // The size last asked to be made ahead while a zoom draws from a smaller raster (width << 32 | height), so it is asked once.
    private long askedAhead;

    /// <summary>Side of the texture a picture of one colour is kept at, whatever size it is drawn.</summary>
    internal const int UniformSide = 4;

    private const int UniformFrom = 64;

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

    private SpriteImage(string file, ulong hash, float width, float height, PendingSvg? svg, Raylib_cs.Image png, bool hasPng, bool placeholder, ILogger logger)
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
        if (svg is not null)
            pending = new Dictionary<long, RasterJob>(2);
    }

    /// <summary>Reads an SVG or PNG file; anything missing or broken becomes a placeholder, logged once here. SVG rasters are read from and written to <paramref name="cache"/> when one is given.</summary>
    public static SpriteImage Open(string file, ILogger logger, RasterCache? cache = null)
    {
        SpriteImage image = OpenFile(file, logger, cache);
        if (!image.hasPng && !image.IsPlaceholder)
            image.cache = cache;
        return image;
    }

    private static SpriteImage OpenFile(string file, ILogger logger, RasterCache? cache)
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
            // The size comes from the root element's attributes; the full parse runs in the background so
            // loading a scene does not wait on it (the first draw parses it itself if nobody has yet), and not at
            // all while the rasters drawn come from the cache. Only the root element is read here: references
            // that leave the picture are reported once, by the parse.
            if (SvgHeaderSize(file) is { Width: > 0, Height: > 0 } header)
            {
                var parse = new PendingSvg(() => SvgRasterizer.ParsePicture(bytes, out _, r => ReportRefused(logger, file, r)));
                if (cache?.Holds(hash, bytes.Length) != true)
                    parse.StartInBackground();
                return new SpriteImage(file, hash, header.Width, header.Height, parse, default, false, false, logger) { sourceLength = bytes.Length };
            }
            if (SvgRasterizer.ParsePicture(bytes, out string? error, r => ReportRefused(logger, file, r)) is not { } picture)
            {
                logger.LogWarning("Image {File} is not a valid SVG ({Reason}); drawing a placeholder", file, error);
                return Broken(file, hash, logger);
            }
            return new SpriteImage(file, hash, picture.CullRect.Width, picture.CullRect.Height, PendingSvg.Done(picture), default, false, false, logger) { sourceLength = bytes.Length };
        }
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width <= 0 || image.Height <= 0)
        {
            logger.LogWarning("Image {File} could not be decoded; drawing a placeholder", file);
            return Broken(file, hash, logger);
        }
        return new SpriteImage(file, hash, image.Width, image.Height, null, image, true, false, logger);
    }

    private static (float Width, float Height)? SvgHeaderSize(string file)
    {
        try
        {
            return HeadlessAssets.SvgSize(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            // The full parse below says what is wrong with it.
            return null;
        }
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
        => TextureFor(atlas, width, height, deferred, out pending, growAhead: false, out _);

    /// <summary>
    /// As <see cref="TextureFor(TextureAtlas, float, float, DeferredWork?, out bool)"/>; with <paramref name="growAhead"/>
    /// (the world, whose pictures are made ahead for the camera's start size; a zoom asks for the size it reaches), a draw that finds only smaller rasters of this
    /// picture draws from the largest of them while the size asked is made in the background, and
    /// <paramref name="ask"/> is true the first time that size is wanted: the caller hands it to the warm-up, which
    /// makes it and takes it in a little a frame, so neither the zoom's first frame nor a later one waits for it.
    /// </summary>
    public TextureRegion TextureFor(TextureAtlas atlas, float width, float height, DeferredWork? deferred, out bool pending, bool growAhead, out bool ask)
    {
        pending = false;
        ask = false;
        this.atlas = atlas;
        long frame = atlas.Frame;
        int bw, bh;
        if (hasPng)
        {
            bw = png.Width;
            bh = png.Height;
        }
        else if (uniform)
        {
            bw = bh = UniformSide;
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
            if (Serves(t.W, t.H, bw, bh))
            {
                textures[i] = t with { LastUsed = frame };
                if (!t.Own)
                    atlas.Touch(t.Handle);
                // The bigger raster a zoom asked for, drawn for the first time: the smaller ones it was drawn from meanwhile
                // go (those drawn this frame stay), or a level zooming in twice would hold three sizes of each backdrop.
                if (t.LastUsed == NotDrawnYet && (((long)t.W << 32) | (uint)t.H) == askedAhead)
                    DropNotDrawnIn(frame);
                return t.Region;
            }
        }
        if (growAhead && svg is not null && LargestBelow(bw, bh) is >= 0 and int held)
        {
            long wanted = ((long)bw << 32) | (uint)bh;
            ask = wanted != askedAhead && !UnderWay(bw, bh);
            if (ask)
                askedAhead = wanted;
            Entry t = textures[held];
            textures[held] = t with { LastUsed = frame };
            if (!t.Own)
                atlas.Touch(t.Handle);
            return t.Region;
        }
        if (uploading is { } up && Serves(up.W, up.H, bw, bh))
        {
            // Made ahead and going up in strips: this frame draws it, so the rest goes up now.
            return FinishUpload(atlas, frame);
        }
        RasterImage raster;
        long key = ((long)bw << 32) | (uint)bh;
        if (PendingFor(bw, bh, out long startedKey) is { } started)
        {
            if (!started.IsCompleted && deferred is not null)
            {
                // Warmed ahead but not done yet: wait for it with the frame's other new pictures.
                deferred.Add(started.Ticket);
                pending = true;
                return default;
            }
            this.pending!.Remove(startedKey);
            raster = started.Result;
            started.Recycle();
            (bw, bh) = ((int)(startedKey >> 32), (int)(uint)startedKey);
        }
        else if (deferred is not null && !hasPng && svg is not null)
        {
            RasterJob job = RasterJob.Start(this, bw, bh);
            (this.pending ??= new Dictionary<long, RasterJob>(2))[key] = job;
            deferred.Add(job.Ticket);
            pending = true;
            return default;
        }
        else
        {
            raster = Rasterise(bw, bh);
        }
        return Adopt(atlas, raster, bw, bh, frame);
    }

    // The held raster with the most pixels that is no bigger than bw × bh on either side, nor less than half of it (drawn
    // scaled up more than that, it would show as blurred); -1 when none is.
    private int LargestBelow(int bw, int bh)
    {
        int best = -1;
        long bestPixels = 0;
        for (int i = 0; i < textures.Count; i++)
        {
            Entry t = textures[i];
            long pixels = (long)t.W * t.H;
            if (t.W <= bw && t.H <= bh && t.W * 2 >= bw && t.H * 2 >= bh && pixels > bestPixels)
                (best, bestPixels) = (i, pixels);
        }
        return best;
    }

    /// <summary>
    /// Starts making the raster for a draw at about width × height pixels on the thread pool, unless one that
    /// would serve is held or under way; the work started, or null. <see cref="AdoptWarmed"/> takes it in later.
    /// </summary>
    public JobTicket? Warm(float width, float height)
    {
        if (hasPng || svg is null || IsPlaceholder)
            return null;
        (int bw, int bh) = Bucket(width, height);
        for (int i = 0; i < textures.Count; i++)
        {
            Entry t = textures[i];
            if (Serves(t.W, t.H, bw, bh) && (t.Own || atlas is null || atlas.IsLive(t.Handle)))
                return null;
        }
        if (UnderWay(bw, bh))
            return null;
        RasterJob started = RasterJob.Start(this, bw, bh);
        (pending ??= new Dictionary<long, RasterJob>(2))[((long)bw << 32) | (uint)bh] = started;
        return started.Ticket;
    }

    /// <summary>True when a raster that serves a draw at about width × height pixels is held or under way.</summary>
    internal bool Covers(float width, float height)
    {
        (int bw, int bh) = Bucket(width, height);
        foreach (Entry t in textures)
        {
            if (Serves(t.W, t.H, bw, bh))
                return true;
        }
        return UnderWay(bw, bh);
    }

    // The raster size a draw at about width × height pixels asks for.
    private (int W, int H) Bucket(float width, float height) =>
        uniform ? (UniformSide, UniformSide) : (SizeBucket.Round(Math.Abs(width)), SizeBucket.Round(Math.Abs(height)));

    // A raster serving bw × bh is being made, or made and going up in strips.
    private bool UnderWay(int bw, int bh) =>
        PendingFor(bw, bh, out _) is not null || (uploading is { } up && Serves(up.W, up.H, bw, bh));

    /// <summary>True while a warmed raster is still to be taken in.</summary>
    public bool HasWarmed => pending is { Count: > 0 } || uploading is not null;

    /// <summary>Rasters made ahead (or being made) and not taken in yet.</summary>
    internal int WarmedCount => (pending?.Count ?? 0) + (uploading is null ? 0 : 1);

    /// <summary>Pixels of the rasters made ahead (or being made) and not taken in yet.</summary>
    internal long WarmedPixels
    {
        get
        {
            long sum = uploading is { } up ? (long)up.Raster.Width * up.Raster.Height : 0;
            if (pending is not null)
            {
                foreach (KeyValuePair<long, RasterJob> p in pending)
                    sum += (p.Key >> 32) * (uint)p.Key;
            }
            return sum;
        }
    }

    /// <summary>Pixels of the finished warmed raster <see cref="AdoptWarmed"/> would take in next; 0 when none is finished.</summary>
    internal int NextWarmedPixels
    {
        get
        {
            if (uploading is { } up)
                return up.NextStripPixels;
            if (pending is null)
                return 0;
            foreach (KeyValuePair<long, RasterJob> p in pending)
            {
                if (p.Value.IsCompleted)
                    return p.Value.IsCompletedSuccessfully ? FirstTakePixels(p.Value.Result) : 1;
            }
            return 0;
        }
    }

    /// <summary>Takes in one finished warmed raster (into the atlas, or a texture of its own); false when none is finished.</summary>
    /// <remarks>A raster too big for the atlas goes into a texture of its own in strips, one a call
    /// (<see cref="StripUpload.StripPixels"/>), and becomes drawable when the last is up; a draw that needs it first sends the rest at once.</remarks>
    public bool AdoptWarmed(TextureAtlas atlas)
    {
        this.atlas = atlas;
        if (uploading is { } up)
        {
            if (up.SendStrip())
                FinishUpload(atlas, NotDrawnYet);
            return true;
        }
        if (pending is null)
            return false;
        foreach (KeyValuePair<long, RasterJob> p in pending)
        {
            if (!p.Value.IsCompleted)
                continue;
            pending.Remove(p.Key);
            int bw = (int)(p.Key >> 32), bh = (int)(uint)p.Key;
            RasterImage raster = p.Value.Result;
            p.Value.Recycle();
            if (TooBigForAtlas(raster))
            {
                uploading = StripUpload.Start(raster, bw, bh);
                if (uploading.SendStrip())
                    FinishUpload(atlas, NotDrawnYet);
                return true;
            }
            Adopt(atlas, raster, bw, bh, atlas.Frame, warmed: true);
            return true;
        }
        return false;
    }

    private static bool TooBigForAtlas(RasterImage raster) => raster.Width > TextureAtlas.MaxEntrySide || raster.Height > TextureAtlas.MaxEntrySide;

    private static int FirstTakePixels(RasterImage raster) =>
        TooBigForAtlas(raster) ? StripUpload.StripPixelsOf(raster) : Math.Max(1, raster.Width * raster.Height);

    // The raster being sent in strips becomes a texture of its own that draws can use (the rest sent first).
    private TextureRegion FinishUpload(TextureAtlas atlas, long frame)
    {
        StripUpload up = uploading!;
        uploading = null;
        while (!up.SendStrip())
        {
        }
        RasterCounter.Add();
        if (frame != NotDrawnYet)
            DropNotDrawnIn(frame);
        if (textures.Count >= MaxTextures)
            EvictOldest(atlas);
        RasterImage raster = up.Raster;
        var entry = new Entry(up.W, up.H, TextureRegion.Whole(up.Texture) with { Opaque = raster.Opaque, Visible = raster.Visible, Parts = raster.Parts }, true, default, frame);
        raster.Release();
        up.Recycle();
        textures.Add(entry);
        return entry.Region;
    }

    /// <summary>True when a raster of w × h serves a draw bucketed to bw × bh: a bigger one up to twice the size draws fine scaled down, and spares a raster while something grows or shrinks.</summary>
    internal static bool Serves(int w, int h, int bw, int bh) => w >= bw && h >= bh && w <= bw * 2 && h <= bh * 2;

    private RasterJob? PendingFor(int bw, int bh, out long key)
    {
        key = 0;
        if (pending is null || pending.Count == 0)
            return null;
        foreach (KeyValuePair<long, RasterJob> p in pending)
        {
            if (Serves((int)(p.Key >> 32), (int)(uint)p.Key, bw, bh))
            {
                key = p.Key;
                return p.Value;
            }
        }
        return null;
    }

    // A raster made ahead (warmed) is kept as not drawn yet (LastUsed NotDrawnYet) until a draw uses it.
    private TextureRegion Adopt(TextureAtlas atlas, RasterImage raster, int bw, int bh, long frame, bool warmed = false)
    {
        RasterCounter.Add();
        // A new size drawn replaces the sizes drawn before but not this frame (a scale tween that does not say how far
        // it goes leaves one behind at every step, and a big one is megabytes); sizes drawn this frame stay, as the
        // frame may still use them, and so do sizes made ahead and not drawn yet (a zoom the level will make). Taking
        // in a warmed raster drops nothing: the size drawn now is still in use.
        // Nor does it drop what the warm-up made for a draw still to come: the win popup's hero has the sizes of
        // another hero that shrinks away before the popup shows.
        if (!warmed)
            DropNotDrawnIn(frame, keepPlanned: true);
        else
            frame = NotDrawnYet;
        if (textures.Count >= MaxTextures)
            EvictOldest(atlas);
        Entry entry;
        bool mayOpenPage = raster.Width * raster.Height < TextureAtlas.LargeEntryPixels;
        if (uniform && raster.Width == UniformSide && raster.Height == UniformSide)
        {
            // Not in the atlas: its edges there would blend with the transparent padding once stretched.
            Texture2D plain = Upload(raster);
            entry = new Entry(UniformSide, UniformSide, TextureRegion.Whole(plain) with { Opaque = raster.Opaque, Visible = raster.Visible }, true, default, frame);
        }
        else if (atlas.TryAdd(raster.Width, raster.Height, raster.Pixels, pinned: false, out TextureRegion region, out AtlasHandle handle, out _, out _, mayOpenPage))
        {
            entry = new Entry(bw, bh, region with { Opaque = raster.Opaque, Visible = raster.Visible, Parts = raster.Parts }, false, handle, frame);
        }
        else
        {
            Texture2D own = Upload(raster);
            entry = new Entry(bw, bh, TextureRegion.Whole(own) with { Opaque = raster.Opaque, Visible = raster.Visible, Parts = raster.Parts }, true, default, frame);
        }
        textures.Add(warmed ? entry with { Planned = true } : entry);
        // On the GPU now: the CPU copy goes at once (a cache write under way keeps it until it is done). Released once:
        // a second release freed the pixels under a cache write still reading them.
        raster.Release();
        return entry.Region;
    }

    /// <inheritdoc />
    public void Dispose() => Dispose(inPlay: false);

    /// <summary>Lets go of the picture in play (an unused one released): as <see cref="Dispose()"/>, but its parsed
    /// document is disposed on the thread pool, which allocates.</summary>
    public void Release() => Dispose(inPlay: true);

    private void Dispose(bool inPlay)
    {
        foreach (Entry t in textures)
            Drop(t);
        textures.Clear();
        uploading?.Dispose();
        uploading = null;
        if (hasPng)
            Raylib_cs.Raylib.UnloadImage(png);
        if (svg is null)
            return;
        // Rasters still being made (warmed ahead, say) draw from the parsed picture: it goes only once they are done,
        // and what they make is dropped.
        if (pending is { Count: > 0 })
        {
            var rendering = new List<RasterJob>(pending.Values);
            pending = null;
            PendingSvg parsed = svg;
            // Those jobs are not kept for reuse: the waiter below still reads them.
            Task.Run(() =>
            {
                foreach (RasterJob job in rendering)
                    job.Wait();
                parsed.Dispose();
            });
            return;
        }
        if (inPlay)
            svg.DisposeOnPool();
        else
            svg.Dispose();
    }

    /// <summary>The raster at bw × bh as drawing would make it (from the cache when it holds it); any thread.</summary>
    internal RasterImage RasterAt(int bw, int bh) => Rasterise(bw, bh);

    private unsafe RasterImage Rasterise(int bw, int bh)
    {
        if (hasPng)
        {
            Raylib_cs.Image copy = Raylib_cs.Raylib.ImageCopy(png);
            Raylib_cs.Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new RasterImage(png.Width, png.Height, new ReadOnlySpan<byte>(copy.Data, png.Width * png.Height * 4));
            Raylib_cs.Raylib.UnloadImage(copy);
            return pixels.FindOpaque();
        }
        // A raster made in an earlier run needs neither the parsed picture nor the drawing.
        if (cache?.TryRead(ContentHash, sourceLength, bw, bh) is { } cached)
            return OneColourShrunk(cached).FindOpaque();
        RasterImage? raster = svg?.Picture is { } picture ? SvgRasterizer.Render(picture, bw, bh, out _) : null;
        if (raster is not null)
        {
            raster = raster.FindOpaque();
            cache?.Store(ContentHash, sourceLength, bw, bh, raster);
            return OneColourShrunk(raster).FindOpaque();
        }
        if (!loggedBroken && svg is not null)
        {
            loggedBroken = true;
            logger.LogWarning("Image {File} failed to render; drawing a placeholder", File);
        }
        IsPlaceholder = true;
        return Placeholder.Create(Math.Min(bw, 64), Math.Min(bh, 64));
    }

    // A raster of one colour comes back as UniformSide × UniformSide of that colour (the big one let go), and the image
    // asks for that size from then on; any other raster comes back as it is.
    private RasterImage OneColourShrunk(RasterImage raster)
    {
        // Told only by a raster big enough to show a shape's edge or a gradient's steps, never by a thumbnail.
        if (raster.Width < UniformFrom || raster.Height < UniformFrom || !OneColour(raster.Pixels))
            return raster;
        Span<byte> first = raster.Pixels[..4];
        var plain = new RasterImage(UniformSide, UniformSide);
        Span<byte> pixels = plain.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
            first.CopyTo(pixels[i..]);
        raster.Release();
        uniform = true;
        return plain;
    }

    private static bool OneColour(ReadOnlySpan<byte> pixels)
    {
        ReadOnlySpan<uint> texels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels);
        return texels.Length > 0 && !texels[1..].ContainsAnyExcept(texels[0]);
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

    private void DropNotDrawnIn(long frame, bool keepPlanned = false)
    {
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            if (textures[i].LastUsed != NotDrawnYet && textures[i].LastUsed < frame && !(keepPlanned && textures[i].Planned))
            {
                Drop(textures[i]);
                textures.RemoveAt(i);
            }
        }
    }

    private void Drop(Entry t)
    {
        if (t.Own)
        {
            Raylib_cs.Raylib.UnloadTexture(t.Region.Texture);
            TextureMemory.Removed(t.Region.Texture.Width, t.Region.Texture.Height);
        }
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
            TextureMemory.Added(texture.Width, texture.Height);
            return texture;
        }
    }

    private const long NotDrawnYet = -1;

    // Planned: made ahead by the warm-up for a draw it foresaw (a popup's, a level's), so another draw of the
    // picture at a new size does not drop it before that draw comes.
    private readonly record struct Entry(int W, int H, TextureRegion Region, bool Own, AtlasHandle Handle, long LastUsed, bool Planned = false);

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
