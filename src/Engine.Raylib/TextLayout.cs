namespace Halvane.Engine.Raylib;

/// <summary>Breaks text into lines (newlines, and word wrap within a width); reuses its buffers so laying out allocates nothing once warm.</summary>
internal sealed class TextLayout
{
    /// <summary>Line height as a multiple of the pixel size.</summary>
    public const float LineSpacing = 1.2f;

    private TextLine[] lines = new TextLine[8];

    /// <summary>Lines of the last layout.</summary>
    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, Count);

    /// <summary>Number of lines of the last layout.</summary>
    public int Count { get; private set; }

    /// <summary>Lays out the text; with wrap, lines break at spaces (or inside a word longer than the width). Rich-text tags, when asked, take no room.</summary>
    public void Layout(string text, IGlyphMetrics metrics, float pixelSize, float maxWidth, bool wrap, bool richText)
    {
        Count = 0;
        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Add(lineStart, i - lineStart, width);
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            if (richText && c == '<' && RichTextTags.TagLength(text, i) is int tag and > 0)
            {
                i += tag - 1;
                continue;
            }
            float advance = metrics.Advance(c, pixelSize);
            if (wrap && width + advance > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // Break at the last space; the space itself is dropped.
                    Add(lineStart, lastSpace - lineStart, widthAtSpace);
                    width = Measure(text, lastSpace + 1, i - lastSpace - 1, metrics, pixelSize, richText);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    Add(lineStart, i - lineStart, width);
                    lineStart = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += advance;
        }
        Add(lineStart, text.Length - lineStart, width);
    }

    /// <summary>Width in pixels of a range of text (tags skipped when rich).</summary>
    public static float Measure(string text, int start, int length, IGlyphMetrics metrics, float pixelSize, bool richText)
    {
        float width = 0;
        int end = start + length;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (richText && c == '<' && RichTextTags.TagLength(text, i) is int tag and > 0)
            {
                i += tag - 1;
                continue;
            }
            width += metrics.Advance(c, pixelSize);
        }
        return width;
    }

    private void Add(int start, int length, float width)
    {
        if (Count == lines.Length)
            Array.Resize(ref lines, lines.Length * 2);
        lines[Count++] = new TextLine(start, length, width);
    }
}
