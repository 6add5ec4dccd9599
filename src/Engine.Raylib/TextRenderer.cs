using System.Numerics;

namespace Halvane.Engine.Raylib;

/// <summary>Draws UI text (size, colour, nine-way alignment, wrapping, colour tags) with the baked fonts.</summary>
internal sealed class TextRenderer
{
    private readonly FontCache fonts;
    private readonly TextLayout layout = new();

    /// <summary>Draws with fonts from the given cache.</summary>
    public TextRenderer(FontCache fonts) => this.fonts = fonts;

    /// <summary>Draws text inside an axis-aligned window-pixel box (top-left origin) at a pixel size, with glyphs baked at <paramref name="bakeSize"/> (0: the pixel size).</summary>
    public void DrawInBox(string content, float pixelSize, float boxX, float boxY, float boxW, float boxH,
        TextAnchor alignment, bool wrap, bool richText, float lineSpacing, RayColor color, float bakeSize = 0f) =>
        Draw(content, pixelSize, boxX, boxY, boxW, boxH, alignment, wrap, richText, lineSpacing, color, null, bakeSize);

    /// <summary>Draws text inside a box of a layout space (pixels, top-left origin, y down) that <paramref name="toWindow"/> maps onto the window, so the text turns and stretches with it.</summary>
    public void DrawInBox(string content, float pixelSize, float boxW, float boxH,
        TextAnchor alignment, bool wrap, bool richText, float lineSpacing, RayColor color, Matrix3x2 toWindow, float bakeSize = 0f) =>
        Draw(content, pixelSize, 0f, 0f, boxW, boxH, alignment, wrap, richText, lineSpacing, color, toWindow, bakeSize);

    private void Draw(string content, float pixelSize, float boxX, float boxY, float boxW, float boxH,
        TextAnchor alignment, bool wrap, bool richText, float lineSpacing, RayColor color, Matrix3x2? toWindow, float bakeSize)
    {
        if (content.Length == 0 || pixelSize < 1f || color.A == 0)
            return;
        // A size first used this frame may still be baking in the background; the frame is recorded again once it is done.
        if (!fonts.TryGet(bakeSize > pixelSize ? bakeSize : pixelSize, out BakedFont font))
            return;
        layout.Layout(content, font, pixelSize, boxW, wrap, richText);
        float lineHeight = pixelSize * (lineSpacing > 0 ? lineSpacing : 1f);
        int count = layout.Count;
        float blockHeight = lineHeight * (count - 1) + pixelSize;
        float h = TextAnchors.Horizontal(alignment);
        float v = TextAnchors.Vertical(alignment);
        float top = boxY + (boxH - blockHeight) * (1f - v);
        RayColor current = color;
        ReadOnlySpan<TextLine> lines = layout.Lines;
        for (int l = 0; l < count; l++)
        {
            TextLine line = lines[l];
            float x = boxX + (boxW - line.Width) * h;
            float y = top + l * lineHeight;
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end; i++)
            {
                char c = content[i];
                if (richText && c == '<' && RichTextTags.TagLength(content, i) is int tag and > 0)
                {
                    if (RichTextTags.TryColor(content, i, tag, out byte r, out byte g, out byte b, out byte a))
                        current = new RayColor(r, g, b, (byte)(a * color.A / 255));
                    else if (RichTextTags.IsColorClose(content, i, tag))
                        current = color;
                    i += tag - 1;
                    continue;
                }
                if (c == ' ')
                {
                }
                else if (toWindow is { } transform)
                {
                    Raylib.Draw.Glyph(font, font.GlyphIndex(c), new Vector2(x, y), pixelSize, current, transform);
                }
                else
                {
                    // Upright text snaps to whole pixels, which keeps it crisp.
                    Raylib.Draw.Glyph(font, font.GlyphIndex(c), new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, current);
                }
                x += font.Advance(c, pixelSize);
            }
        }
    }
}
