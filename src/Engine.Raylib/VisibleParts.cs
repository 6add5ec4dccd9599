using System.Runtime.CompilerServices;

namespace Halvane.Engine.Raylib;

/// <summary>
/// A few rectangles of a raster that between them hold every texel that is not fully transparent, found where
/// fully transparent columns or rows cut its visible box apart (a band of separate clouds, a row of far-apart
/// stars). A drifting sprite then damages the picture only around each of them, not across the gaps between.
/// Plain data, so a texture region carries it without allocating.
/// </summary>
internal struct VisibleParts
{
    /// <summary>At most this many parts are kept.</summary>
    public const int Max = 4;

    // A cut must leave out at least this many transparent texels, and an eighth of the part it cuts, to be worth a
    // rectangle of its own.
    private const long MinGain = 2_048;

    private Rects rects;

    /// <summary>Parts held; 0 when not found, or when the visible box has no gap worth cutting.</summary>
    public int Count { get; private set; }

    /// <summary>The part at an index below <see cref="Count"/>, in texels from the raster's top-left.</summary>
    public readonly PixelRect this[int index] => rects[index];

    /// <summary>
    /// The parts of a raster whose visible box is <paramref name="visible"/> (<see cref="OpaqueArea.Visible"/>): none
    /// when a single box serves, else two to <see cref="Max"/> boxes, each tight around its texels.
    /// </summary>
    public static VisibleParts Find(ReadOnlySpan<byte> rgba, int width, int height, PixelRect visible)
    {
        var parts = new VisibleParts();
        if (visible.IsEmpty || width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            return parts;
        parts.rects[0] = visible;
        parts.Count = 1;
        while (parts.Count < Max)
        {
            int best = -1;
            long bestGain = 0;
            PixelRect a = default, b = default;
            for (int i = 0; i < parts.Count; i++)
            {
                PixelRect p = parts.rects[i];
                if (!Cut(rgba, width, p, out PixelRect left, out PixelRect right))
                    continue;
                long gain = p.Area - left.Area - right.Area;
                if (gain > bestGain && gain >= MinGain && gain * 8 >= p.Area)
                    (best, bestGain, a, b) = (i, gain, left, right);
            }
            if (best < 0)
                break;
            parts.rects[best] = a;
            parts.rects[parts.Count++] = b;
        }
        if (parts.Count == 1)
            parts.Count = 0;
        return parts;
    }

    // Cuts a tight part at its widest run of fully transparent columns or rows (whichever leaves out more), each side
    // made tight again. False when no column or row inside it is wholly transparent.
    private static bool Cut(ReadOnlySpan<byte> rgba, int width, PixelRect p, out PixelRect first, out PixelRect second)
    {
        first = second = default;
        bool[] columns = System.Buffers.ArrayPool<bool>.Shared.Rent(p.Width);
        bool[] rows = System.Buffers.ArrayPool<bool>.Shared.Rent(p.Height);
        try
        {
            Occupied(rgba, width, p, columns.AsSpan(0, p.Width), rows.AsSpan(0, p.Height));
            (int colStart, int colLength) = WidestGap(columns.AsSpan(0, p.Width));
            (int rowStart, int rowLength) = WidestGap(rows.AsSpan(0, p.Height));
            if (colLength == 0 && rowLength == 0)
                return false;
            if ((long)colLength * p.Height >= (long)rowLength * p.Width)
            {
                first = OpaqueArea.VisibleWithin(rgba, width, new PixelRect(p.X0, p.Y0, p.X0 + colStart, p.Y1));
                second = OpaqueArea.VisibleWithin(rgba, width, new PixelRect(p.X0 + colStart + colLength, p.Y0, p.X1, p.Y1));
            }
            else
            {
                first = OpaqueArea.VisibleWithin(rgba, width, new PixelRect(p.X0, p.Y0, p.X1, p.Y0 + rowStart));
                second = OpaqueArea.VisibleWithin(rgba, width, new PixelRect(p.X0, p.Y0 + rowStart + rowLength, p.X1, p.Y1));
            }
            return !first.IsEmpty && !second.IsEmpty;
        }
        finally
        {
            System.Buffers.ArrayPool<bool>.Shared.Return(columns);
            System.Buffers.ArrayPool<bool>.Shared.Return(rows);
        }
    }

    // Which columns and which rows of the part hold a texel that is not fully transparent, in one pass along the rows.
    private static void Occupied(ReadOnlySpan<byte> rgba, int width, PixelRect p, Span<bool> columns, Span<bool> rows)
    {
        columns.Clear();
        for (int y = p.Y0; y < p.Y1; y++)
        {
            ReadOnlySpan<byte> row = rgba.Slice((y * width + p.X0) * 4, p.Width * 4);
            bool any = false;
            for (int x = 0; x < columns.Length; x++)
            {
                if (row[x * 4 + 3] != 0)
                    (columns[x], any) = (true, true);
            }
            rows[y - p.Y0] = any;
        }
    }

    // The longest run of unoccupied entries (a tight part has occupied ones at both ends): its start and length.
    private static (int Start, int Length) WidestGap(ReadOnlySpan<bool> occupied)
    {
        int bestStart = 0, bestLength = 0, runStart = -1;
        for (int k = 0; k < occupied.Length; k++)
        {
            if (!occupied[k])
            {
                if (runStart < 0)
                    runStart = k;
                continue;
            }
            if (runStart >= 0 && k - runStart > bestLength)
                (bestStart, bestLength) = (runStart, k - runStart);
            runStart = -1;
        }
        return (bestStart, bestLength);
    }

    [InlineArray(Max)]
    private struct Rects
    {
        private PixelRect first;
    }
}
