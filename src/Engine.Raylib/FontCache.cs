using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>Bakes the game font at the sizes text is drawn at (bucketed), falling back to raylib's built-in font with one warning.</summary>
public sealed class FontCache : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, BakedFont> _bySize = new();
    private readonly string? _path;
    private readonly ILogger _logger;
    private BakedFont? _builtIn;

    /// <summary>The font file in use, or null when the built-in font is used.</summary>
    public string? Path => _path;

    /// <summary>Uses the given font file (null or unreadable → built-in font, warned once). Needs an open window.</summary>
    public FontCache(string? path, ILogger logger)
    {
        _logger = logger;
        _path = path;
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
        }
        _bySize[size] = baked;
        return baked;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (BakedFont baked in _bySize.Values)
        {
            if (!ReferenceEquals(baked, _builtIn))
                Raylib_cs.Raylib.UnloadFont(baked.Font);
        }
        _bySize.Clear();
    }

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
