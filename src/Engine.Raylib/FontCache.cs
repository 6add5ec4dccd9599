using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>Bakes the game font at the sizes text is drawn at (bucketed), falling back to raylib's built-in font with one warning.</summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, BakedFont> bySize = new();
    private readonly Dictionary<BakedFont, AtlasHandle> inAtlas = new();
    private readonly TextureAtlas? atlas;
    private readonly string? path;
    private readonly ILogger logger;
    private BakedFont? builtIn;
    private byte[]? fileData;
    private readonly DeferredWork? deferred;
    private readonly Dictionary<int, GlyphSheetJob> pending = new(8);
    private const int GlyphPadding = 4;
    private const int GlyphSlices = 6;

    /// <summary>The font file in use, or null when the built-in font is used.</summary>
    public string? Path => path;

    /// <summary>Uses the given font file (null or unreadable → built-in font, warned once). Needs an open window. New sizes bake in the background while <paramref name="deferred"/> is active.</summary>
    public FontCache(string? path, ILogger logger, TextureAtlas? atlas = null, DeferredWork? deferred = null)
    {
        this.logger = logger;
        this.path = path;
        this.atlas = atlas;
        this.deferred = deferred;
        if (path is null)
            this.logger.LogWarning("No TTF font found (set {Setting}); text uses the built-in font", FontFinder.SettingName);
    }

    /// <summary>True when the glyph sheets have <paramref name="c"/>; any other character draws as '?'.</summary>
    public static bool Draws(char c) => Array.BinarySearch(Codepoints, (int)c) >= 0;

    /// <summary>The bucketed pixel size text of the given size is baked at.</summary>
    public static int BucketSize(float pixelSize)
    {
        int size = (int)MathF.Ceiling(Math.Clamp(pixelSize, 4, 512));
        int octave = 1 << (31 - System.Numerics.BitOperations.LeadingZeroCount((uint)size));
        int step = Math.Max(1, octave / 8);
        return (size + step - 1) / step * step;
    }

    /// <summary>The bucketed sizes baked from the font file so far.</summary>
    public IReadOnlyList<int> BakedSizes => bySize.Where(p => !ReferenceEquals(p.Value, builtIn)).Select(p => p.Key).ToList();

    /// <summary>
    /// Reads the font file and starts baking the given bucketed sizes on the thread pool, ahead of their first use and
    /// before any cache exists (it needs the window; this does not): a start bakes the sizes its last first frame drew
    /// while its window opens. <see cref="Take"/> hands them to the cache.
    /// </summary>
    public static Prebaked Prebake(string? path, IEnumerable<int> sizes, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        var sheets = new Dictionary<int, GlyphSheetJob>();
        if (path is null)
            return new Prebaked(null, null, sheets);
        byte[] file = ReadFile(path, logger);
        if (file.Length > 0)
        {
            foreach (int size in sizes)
            {
                if (size == BucketSize(size) && !sheets.ContainsKey(size))
                    sheets[size] = GlyphSheetJob.Start(file, size);
            }
        }
        return new Prebaked(path, file, sheets);
    }

    /// <summary>Takes in the sheets <see cref="Prebake"/> started for this cache's font file (sizes baked here already are left).</summary>
    public void Take(Prebaked prebaked)
    {
        ArgumentNullException.ThrowIfNull(prebaked);
        if (path is null || prebaked.Path != path)
            return;
        fileData ??= prebaked.File;
        foreach ((int size, GlyphSheetJob sheet) in prebaked.Sheets)
        {
            if (!bySize.ContainsKey(size))
                pending.TryAdd(size, sheet);
        }
    }

    /// <summary>A font to draw the given pixel size with (baked at its bucket, on first use).</summary>
    public BakedFont Get(float pixelSize)
    {
        TryGet(pixelSize, allowDeferring: false, out BakedFont? font);
        return font!;
    }

    /// <summary>As <see cref="Get"/>, but false (draw nothing yet) while a new size is being baked in the background.</summary>
    public bool TryGet(float pixelSize, out BakedFont font)
    {
        bool ready = TryGet(pixelSize, allowDeferring: true, out BakedFont? found);
        font = found!;
        return ready;
    }

    private bool TryGet(float pixelSize, bool allowDeferring, out BakedFont? font)
    {
        if (path is null)
        {
            font = BuiltIn();
            return true;
        }
        int size = BucketSize(pixelSize);
        if (bySize.TryGetValue(size, out font))
            return true;
        byte[] file = FileData();
        Sheet? sheet;
        if (pending.TryGetValue(size, out GlyphSheetJob? started))
        {
            if (!started.IsCompleted && allowDeferring && deferred is { Active: true })
            {
                // Warmed ahead but not done yet: wait for it with the frame's other new work.
                deferred.Add(started.Ticket);
                font = null;
                return false;
            }
            pending.Remove(size);
            sheet = started.Result;
            started.Recycle();
        }
        else if (allowDeferring && deferred is { Active: true } && file.Length > 0)
        {
            GlyphSheetJob job = GlyphSheetJob.Start(file, size);
            pending[size] = job;
            deferred.Add(job.Ticket);
            font = null;
            return false;
        }
        else
        {
            sheet = Prepare(file, size);
        }
        if (sheet is not null)
            RasterCounter.Add();
        font = sheet is null ? null : Finish(sheet);
        if (font is null)
        {
            logger.LogWarning("Font {Path} could not be loaded at {Size} px; text uses the built-in font", path, size);
            font = BuiltIn();
        }
        bySize[size] = font;
        return true;
    }

    /// <summary>Starts baking the size text of <paramref name="pixelSize"/> uses on the thread pool, unless it is baked or under way; the work started, or null.</summary>
    public JobTicket? Warm(float pixelSize)
    {
        if (path is null)
            return null;
        int size = BucketSize(pixelSize);
        if (bySize.ContainsKey(size) || pending.ContainsKey(size))
            return null;
        byte[] file = FileData();
        if (file.Length == 0)
            return null;
        GlyphSheetJob started = GlyphSheetJob.Start(file, size);
        pending[size] = started;
        return started.Ticket;
    }

    /// <summary>True while a warmed size is still to be taken in.</summary>
    public bool HasWarmed => pending.Count > 0;

    /// <summary>Sizes baked ahead (or being baked) and not taken in yet.</summary>
    public int WarmedCount => pending.Count;

    /// <summary>Takes one finished warmed size into the atlas; false when none is finished.</summary>
    public bool AdoptWarmed()
    {
        foreach (KeyValuePair<int, GlyphSheetJob> p in pending)
        {
            if (!p.Value.IsCompleted)
                continue;
            TryGet(p.Key, allowDeferring: false, out _);
            return true;
        }
        return false;
    }

    /// <inheritdoc />
    public unsafe void Dispose()
    {
        foreach (GlyphSheetJob started in pending.Values)
        {
            // Baked in the background but never drawn.
            if (started.Result is { } sheet)
            {
                Raylib_cs.Raylib.UnloadImage(sheet.Image);
                sheet.Rgba?.Release();
                Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)sheet.Glyphs, Codepoints.Length);
                Raylib_cs.Raylib.MemFree((void*)sheet.Recs);
            }
        }
        pending.Clear();
        foreach (BakedFont baked in bySize.Values)
        {
            if (ReferenceEquals(baked, builtIn))
                continue;
            if (inAtlas.Remove(baked, out AtlasHandle handle))
            {
                atlas!.Release(handle);
                // The atlas owns the texture; only the glyph tables are ours.
                Font f = baked.Font;
                f.Texture = default;
                Raylib_cs.Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                Raylib_cs.Raylib.MemFree(f.Recs);
            }
            else
            {
                TextureMemory.Removed(baked.Font.Texture.Width, baked.Font.Texture.Height, TextureMemory.BytesPerPixel(baked.Font.Texture.Format));
                Raylib_cs.Raylib.UnloadFont(baked.Font);
            }
        }
        bySize.Clear();
    }

    // Glyphs are rendered and packed on the CPU, and the sheet goes straight into the shared atlas (when small
    // enough) so text and pictures draw from one texture; no texture of its own, no read-back from the GPU.
    private byte[] FileData()
    {
        fileData ??= ReadFile(path!, logger);
        return fileData;
    }

    private static byte[] ReadFile(string path, ILogger logger)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Font {Path} could not be read ({Reason})", path, ex.Message);
            return [];
        }
    }

    // CPU only (any thread): the glyphs rendered and packed into a sheet.
    internal static unsafe Sheet? Prepare(byte[] file, int size)
    {
        if (file.Length == 0)
            return null;
        GlyphInfo* glyphs = RenderGlyphs(file, size);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        Raylib_cs.Image image = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
        if (image.Width <= 0 || recs == null)
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, Codepoints.Length);
            return null;
        }
        // The sheet holds every glyph's pixels now; the glyphs' own images would only be a second copy.
        for (int g = 0; g < Codepoints.Length; g++)
        {
            Raylib_cs.Raylib.UnloadImage(glyphs[g].Image);
            glyphs[g].Image = default;
        }
        // Only a sheet that may go into the atlas needs an RGBA copy: a big one keeps coverage only, in a texture of its own.
        RasterImage? rgba = (long)image.Width * UsedRows(recs, image.Height) < TextureAtlas.LargeEntryPixels ? ToRgba(ref image) : null;
        // The glyph lookup is built here too, off the render thread; only the texture is set when the sheet goes in.
        var lookup = new BakedFont(new Font { BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs });
        return new Sheet(size, (IntPtr)glyphs, (IntPtr)recs, image, rgba, lookup);
    }

    // On the render thread: the sheet into the atlas (or a texture of its own when too big, or when the atlas has no room).
    // Its place there is pinned for the font's life, so the glyph rects never point at someone else's pixels.
    private unsafe BakedFont Finish(Sheet sheet)
    {
        var glyphs = (GlyphInfo*)sheet.Glyphs;
        var recs = (Rectangle*)sheet.Recs;
        var font = new Font { BaseSize = sheet.Size, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        Raylib_cs.Image image = sheet.Image;
        int rows = UsedRows(recs, image.Height);
        TextureRegion region = default;
        AtlasHandle handle = default;
        int x = 0, y = 0;
        // A sheet fills the room of the glyph pages there are; one that would open a page of its own gets a texture of its size,
        // and so does a big one (an eighth of a page or more, as for sprites; it has no RGBA copy): in a texture of its own it
        // keeps one byte a pixel, not four, and leaves the page's room to the sprites.
        bool added = atlas is not null && sheet.Rgba is { } rgba && atlas.TryAdd(image.Width, rows, rgba.Pixels[..(image.Width * rows * 4)], pinned: true, out region, out handle, out x, out y, mayOpenPage: false);
        // In the atlas now, or drawn from raylib's image below: the RGBA copy is done with either way.
        sheet.Rgba?.Release();
        if (added)
        {
            for (int g = 0; g < font.GlyphCount; g++)
                recs[g] = new Rectangle(recs[g].X + x, recs[g].Y + y, recs[g].Width, recs[g].Height);
            font.Texture = region.Texture;
            BakedFont baked = sheet.Baked;
            baked.Font = font;
            inAtlas[baked] = handle;
            Raylib_cs.Raylib.UnloadImage(image);
            return baked;
        }
        // Only the rows the glyphs use; a big size's sheet is often half empty.
        if (rows < image.Height)
            Raylib_cs.Raylib.ImageCrop(ref image, new Rectangle(0, 0, image.Width, rows));
        font.Texture = AlphaTexture.FromWhiteGreyAlpha(image) ?? Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        TextureMemory.Added(font.Texture.Width, font.Texture.Height, TextureMemory.BytesPerPixel(font.Texture.Format));
        Raylib_cs.Raylib.UnloadImage(image);
        sheet.Baked.Font = font;
        return sheet.Baked;
    }

    // Sheets come in power-of-two sizes, often half empty at the bottom; only the rows the glyphs use are kept.
    private static unsafe int UsedRows(Rectangle* recs, int height)
    {
        float bottom = 0;
        for (int g = 0; g < Codepoints.Length; g++)
            bottom = MathF.Max(bottom, recs[g].Y + recs[g].Height);
        return Math.Min(height, (int)MathF.Ceiling(bottom) + GlyphPadding);
    }

    /// <summary>A size's glyphs rendered and packed into a sheet on the CPU, waiting to go into the atlas (with an RGBA copy) or a texture of its own (without).</summary>
    internal sealed record Sheet(int Size, IntPtr Glyphs, IntPtr Recs, Raylib_cs.Image Image, RasterImage? Rgba, BakedFont Baked);

    /// <summary>What <see cref="Prebake"/> started: the font file it read and the sheets under way by size.</summary>
    internal sealed record Prebaked(string? Path, byte[]? File, IReadOnlyDictionary<int, GlyphSheetJob> Sheets);

    // The sheet comes as grey+alpha; raylib's general conversion goes through floats and takes longer than the glyphs themselves.
    private static unsafe RasterImage ToRgba(ref Raylib_cs.Image sheet)
    {
        int pixels = sheet.Width * sheet.Height;
        var raster = new RasterImage(sheet.Width, sheet.Height);
        Span<byte> rgba = raster.Pixels;
        if (sheet.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var source = new ReadOnlySpan<byte>(sheet.Data, pixels * 2);
            for (int i = 0, o = 0; i < source.Length; i += 2, o += 4)
            {
                byte grey = source[i];
                rgba[o] = grey;
                rgba[o + 1] = grey;
                rgba[o + 2] = grey;
                rgba[o + 3] = source[i + 1];
            }
            return raster;
        }
        Raylib_cs.Raylib.ImageFormat(ref sheet, PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<byte>(sheet.Data, pixels * 4).CopyTo(rgba);
        return raster;
    }

    // Rendering a couple of hundred glyphs at a big size takes tens of milliseconds, and start-up waits for it:
    // render slices of the character set side by side, then join them into the one array raylib expects. The caller
    // renders the slices no pool thread has begun, so the first frame's sizes never wait behind a busy start-up pool.
    private static unsafe GlyphInfo* RenderGlyphs(byte[] file, int size)
    {
        int count = Codepoints.Length;
        var parts = new IntPtr[GlyphSlices];
        SideBySide.For(GlyphSlices, GlyphSlices - 1, i =>
        {
            int from = i * count / GlyphSlices, to = (i + 1) * count / GlyphSlices;
            fixed (byte* data = file)
            fixed (int* codepoints = Codepoints)
                parts[i] = (IntPtr)Raylib_cs.Raylib.LoadFontData(data, file.Length, size, codepoints + from, to - from, FontType.Default);
        });
        bool complete = Array.TrueForAll(parts, static p => p != IntPtr.Zero);
        var all = complete ? (GlyphInfo*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo))) : null;
        for (int i = 0; i < GlyphSlices; i++)
        {
            int from = i * count / GlyphSlices, to = (i + 1) * count / GlyphSlices;
            var part = (GlyphInfo*)parts[i];
            if (part == null)
                continue;
            if (all != null)
            {
                // The glyph images move over with their structs; only the slice's own array is freed.
                new ReadOnlySpan<GlyphInfo>(part, to - from).CopyTo(new Span<GlyphInfo>(all + from, to - from));
                Raylib_cs.Raylib.MemFree(part);
            }
            else
            {
                Raylib_cs.Raylib.UnloadFontData(part, to - from);
            }
        }
        return all;
    }

    private BakedFont BuiltIn() => builtIn ??= new BakedFont(Raylib_cs.Raylib.GetFontDefault());

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return list.ToArray();
    }
}
