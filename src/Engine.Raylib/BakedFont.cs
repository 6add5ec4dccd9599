using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>A font rasterised at one pixel size, with a direct character → glyph lookup so measuring never searches.</summary>
internal sealed unsafe class BakedFont : IGlyphMetrics
{
    private const int LookupSize = 0x2200;
    private readonly int[] glyphIndex = new int[LookupSize];
    private readonly int fallbackIndex;

    /// <summary>The raylib font (its texture may be an atlas page, with glyph rects placed in it).</summary>
    public Font Font { get; internal set; }

    /// <summary>The size its glyphs were rasterised at.</summary>
    public int BaseSize => Font.BaseSize;

    /// <summary>Wraps a loaded font and indexes its glyphs.</summary>
    public BakedFont(Font font)
    {
        Font = font;
        fallbackIndex = 0;
        for (int g = 0; g < font.GlyphCount; g++)
        {
            int cp = font.Glyphs[g].Value;
            if (cp == '?')
                fallbackIndex = g;
        }
        Array.Fill(glyphIndex, -1);
        for (int g = 0; g < font.GlyphCount; g++)
        {
            int cp = font.Glyphs[g].Value;
            if (cp >= 0 && cp < LookupSize)
                glyphIndex[cp] = g;
        }
        // A no-break space (French puts one before ! ? : ;) is a space that never breaks a line; some fonts
        // give it no advance of its own.
        if (glyphIndex[' '] >= 0)
            glyphIndex['\u00A0'] = glyphIndex[' '];
    }

    /// <summary>The glyph index of a character, or the '?' glyph when the font lacks it.</summary>
    public int GlyphIndex(char c)
    {
        int index = c < LookupSize ? glyphIndex[c] : -1;
        return index >= 0 ? index : fallbackIndex;
    }

    /// <summary>The codepoint actually drawn for a character (the fallback's when missing).</summary>
    public int DrawnCodepoint(char c) => Font.Glyphs[GlyphIndex(c)].Value;

    /// <inheritdoc />
    public float Advance(char c, float pixelSize)
    {
        int g = GlyphIndex(c);
        GlyphInfo info = Font.Glyphs[g];
        float advance = info.AdvanceX != 0 ? info.AdvanceX : Font.Recs[g].Width;
        // raylib draws text with one pixel of spacing at base size; keep measure and draw in step.
        return (advance + 1) * pixelSize / Font.BaseSize;
    }
}
