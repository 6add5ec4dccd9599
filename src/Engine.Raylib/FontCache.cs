using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>Bakes the game font at the sizes text is drawn at (bucketed), falling back to raylib's built-in font with one warning.</summary>
public sealed class FontCache : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, BakedFont> _bySize = new();
    private readonly List<AtlasCopy> _inAtlas = new();
    private readonly TextureAtlas? _atlas;
    private int _atlasGeneration;
    private readonly string? _path;
    private readonly ILogger _logger;
    private BakedFont? _builtIn;

    /// <summary>The font file in use, or null when the built-in font is used.</summary>
    public string? Path => _path;

    /// <summary>Uses the given font file (null or unreadable → built-in font, warned once). Needs an open window.</summary>
    public FontCache(string? path, ILogger logger, TextureAtlas? atlas = null)
    {
        _logger = logger;
        _path = path;
        _atlas = atlas;
        if (path is null)
            _logger.LogWarning("No TTF font found (set {Setting}); text uses the built-in font", FontFinder.SettingName);
    }

    /// <summary>The bucketed pixel size text of the given size is baked at.</summary>
    public static int BucketSize(float pixelSize)
    {
        int size = (int)MathF.Ceiling(Math.Clamp(pixelSize, 4, 512));
        int octave = 1 << (31 - System.Numerics.BitOperations.LeadingZeroCount((uint)size));
        int step = Math.Max(1, octave / 8);
        return (size + step - 1) / step * step;
    }

    /// <summary>A font to draw the given pixel size with (baked at its bucket, on first use).</summary>
    public BakedFont Get(float pixelSize)
    {
        if (_path is null)
            return BuiltIn();
        if (_atlas is not null && _atlas.Generation != _atlasGeneration)
            ReAddToAtlas();
        int size = BucketSize(pixelSize);
        if (_bySize.TryGetValue(size, out BakedFont? baked))
            return baked;
        Font font = Raylib_cs.Raylib.LoadFontEx(_path, size, Codepoints, Codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            _logger.LogWarning("Font {Path} could not be loaded at {Size} px; text uses the built-in font", _path, size);
            baked = BuiltIn();
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            baked = new BakedFont(font);
            MoveToAtlas(baked);
        }
        _bySize[size] = baked;
        return baked;
    }

    /// <inheritdoc />
    public unsafe void Dispose()
    {
        foreach (BakedFont baked in _bySize.Values)
        {
            if (ReferenceEquals(baked, _builtIn))
                continue;
            if (IsInAtlas(baked))
            {
                // The atlas owns the texture; only the glyph tables are ours.
                Font f = baked.Font;
                f.Texture = default;
                Raylib_cs.Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                Raylib_cs.Raylib.MemFree(f.Recs);
            }
            else
            {
                Raylib_cs.Raylib.UnloadFont(baked.Font);
            }
        }
        _bySize.Clear();
    }

    // Glyph sheets go into the shared atlas (when small enough) so text and pictures draw from one texture.
    private unsafe void MoveToAtlas(BakedFont baked)
    {
        if (_atlas is null)
            return;
        Font font = baked.Font;
        Raylib_cs.Image sheet = Raylib_cs.Raylib.LoadImageFromTexture(font.Texture);
        Raylib_cs.Raylib.ImageFormat(ref sheet, PixelFormat.UncompressedR8G8B8A8);
        var rgba = new ReadOnlySpan<byte>(sheet.Data, sheet.Width * sheet.Height * 4).ToArray();
        var copy = new AtlasCopy(baked, sheet.Width, sheet.Height, rgba, new Rectangle[font.GlyphCount]);
        Raylib_cs.Raylib.UnloadImage(sheet);
        for (int g = 0; g < font.GlyphCount; g++)
            copy.Recs[g] = font.Recs[g];
        if (!Place(copy))
            return;
        Raylib_cs.Raylib.UnloadTexture(font.Texture);
        _inAtlas.Add(copy);
    }

    private unsafe bool Place(AtlasCopy copy)
    {
        if (!_atlas!.TryAdd(copy.Width, copy.Height, copy.Rgba, out TextureRegion region, out int x, out int y))
            return false;
        Font font = copy.Font.Font;
        for (int g = 0; g < font.GlyphCount; g++)
        {
            Rectangle r = copy.Recs[g];
            font.Recs[g] = new Rectangle(r.X + x, r.Y + y, r.Width, r.Height);
        }
        font.Texture = region.Texture;
        copy.Font.Font = font;
        _atlasGeneration = _atlas.Generation;
        return true;
    }

    private void ReAddToAtlas()
    {
        // The atlas started over: put every sheet back (a sheet added now may start it over again; then repeat).
        for (int attempt = 0; attempt < 3 && _atlas!.Generation != _atlasGeneration; attempt++)
        {
            int generation = _atlas.Generation;
            foreach (AtlasCopy copy in _inAtlas)
                Place(copy);
            _atlasGeneration = _atlas.Generation == generation ? generation : -1;
        }
    }

    private bool IsInAtlas(BakedFont baked)
    {
        foreach (AtlasCopy c in _inAtlas)
        {
            if (ReferenceEquals(c.Font, baked))
                return true;
        }
        return false;
    }

    private sealed record AtlasCopy(BakedFont Font, int Width, int Height, byte[] Rgba, Rectangle[] Recs);

    private BakedFont BuiltIn() => _builtIn ??= new BakedFont(Raylib_cs.Raylib.GetFontDefault());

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
