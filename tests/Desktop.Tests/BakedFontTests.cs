/*
 * Checks glyph advances of a BakedFont built over a hand-made Font in native memory, where the
 * no-break space has an advance of 0.
 */
using System.Runtime.InteropServices;
using Halvane.Engine.Raylib;
using Raylib_cs;
using Xunit;

namespace Halvane.Desktop.Tests;

public sealed unsafe class BakedFontTests
{
    [Fact]
    public void A_no_break_space_measures_as_a_space_even_when_the_font_gives_it_no_advance()
    {
        int[] codepoints = [' ', '?', 'a', 0xA0];
        int[] advances = [12, 20, 18, 0];
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(codepoints.Length * sizeof(GlyphInfo)));
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)(codepoints.Length * sizeof(Rectangle)));
        // The garbage collector does not own these arrays, so they are freed even when an
        // assertion throws.
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
                glyphs[i] = new GlyphInfo { Value = codepoints[i], AdvanceX = advances[i] };
            var font = new BakedFont(new Font { BaseSize = 32, GlyphCount = codepoints.Length, Glyphs = glyphs, Recs = recs });

            Assert.Equal(font.Advance(' ', 64), font.Advance('\u00A0', 64));
            // Size 64 doubles the base size of 32: 12 becomes 24 and 18 becomes 36, and both
            // expected values are 2 above that.
            Assert.Equal(26f, font.Advance(' ', 64));
            Assert.Equal(38f, font.Advance('a', 64));
        }
        finally
        {
            NativeMemory.Free(glyphs);
            NativeMemory.Free(recs);
        }
    }
}
