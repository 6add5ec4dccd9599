namespace Halvane.Engine.Raylib;

/// <summary>
/// The largest axis-aligned rectangle of a raster whose pixels are all fully opaque, in pixels from its
/// top-left: where the raster is drawn unfaded, nothing under that part of it can show through, so the
/// renderer may leave out what lies beneath.
/// </summary>
internal static class OpaqueArea
{
    // Smaller rectangles hide too little to be worth a pass of their own.
    private const int MinSide = 8;

    /// <summary>
    /// The smallest rectangle holding every pixel that is not fully transparent (alpha above 0): outside it a quad
    /// showing the raster blends nothing into the picture. Empty when every pixel is transparent.
    /// </summary>
    public static PixelRect Visible(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            return default;
        return VisibleWithin(rgba, width, new PixelRect(0, 0, width, height));
    }

    /// <summary>The smallest rectangle inside <paramref name="r"/> (within a raster <paramref name="width"/> pixels wide) holding every pixel of it that is not fully transparent.</summary>
    public static PixelRect VisibleWithin(ReadOnlySpan<byte> rgba, int width, PixelRect r)
    {
        int x0 = r.X1, y0 = r.Y1, x1 = r.X0, y1 = r.Y0;
        for (int y = r.Y0; y < r.Y1; y++)
        {
            ReadOnlySpan<byte> row = rgba.Slice((y * width + r.X0) * 4, r.Width * 4);
            int first = 0;
            while (first < r.Width && row[first * 4 + 3] == 0)
                first++;
            if (first == r.Width)
                continue;
            int last = r.Width - 1;
            while (row[last * 4 + 3] == 0)
                last--;
            (x0, x1) = (Math.Min(x0, r.X0 + first), Math.Max(x1, r.X0 + last + 1));
            (y0, y1) = (Math.Min(y0, y), y + 1);
        }
        return x1 > x0 ? new PixelRect(x0, y0, x1, y1) : default;
    }

    /// <summary>The rectangle, or an empty one when no opaque rectangle of a useful size exists.</summary>
    public static PixelRect Largest(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < MinSide || height < MinSide || rgba.Length < width * height * 4)
            return default;
        // Row by row, the height of the opaque run ending at each column; the largest rectangle under that
        // histogram (a stack of rising bars) is the best one whose bottom is this row.
        var heights = new int[width + 1];
        var stack = new int[width + 1];
        long best = 0;
        PixelRect found = default;
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = rgba.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++)
                heights[x] = row[x * 4 + 3] == 255 ? heights[x] + 1 : 0;
            int top = 0;
            for (int x = 0; x <= width; x++)
            {
                int h = x < width ? heights[x] : 0;
                while (top > 0 && heights[stack[top - 1]] >= h)
                {
                    int barHeight = heights[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)barHeight * (x - left);
                    if (area > best && barHeight >= MinSide && x - left >= MinSide)
                    {
                        best = area;
                        found = new PixelRect(left, y - barHeight + 1, x, y + 1);
                    }
                }
                stack[top++] = x;
            }
        }
        return found;
    }
}
