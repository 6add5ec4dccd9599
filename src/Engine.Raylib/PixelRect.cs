namespace Halvane.Engine.Raylib;

/// <summary>A rectangle of whole window pixels, y down, from (X0, Y0) inclusive to (X1, Y1) exclusive; empty when either side is zero or less.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    /// <summary>Width in pixels (0 when empty).</summary>
    public int Width => Math.Max(0, X1 - X0);

    /// <summary>Height in pixels (0 when empty).</summary>
    public int Height => Math.Max(0, Y1 - Y0);

    /// <summary>True when it holds no pixel.</summary>
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>Pixels inside.</summary>
    public long Area => (long)Width * Height;

    /// <summary>The smallest whole-pixel rectangle holding every pixel whose centre the points' bounding box may cover.</summary>
    public static PixelRect Around(float minX, float minY, float maxX, float maxY)
    {
        // NaN or huge corners (a degenerate transform) cover everything rather than nothing: a redraw too many is harmless.
        if (!(minX >= -1e8f && minY >= -1e8f && maxX <= 1e8f && maxY <= 1e8f))
            return new PixelRect(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);
        return new PixelRect((int)MathF.Floor(minX), (int)MathF.Floor(minY), (int)MathF.Ceiling(maxX), (int)MathF.Ceiling(maxY));
    }

    /// <summary>The pixels in both (empty when they do not meet).</summary>
    public PixelRect Intersect(PixelRect other)
    {
        var r = new PixelRect(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
        return r.IsEmpty ? default : r;
    }

    /// <summary>The smallest rectangle holding both (an empty one adds nothing).</summary>
    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty)
            return other;
        if (other.IsEmpty)
            return this;
        return new PixelRect(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }

    /// <summary>True when the two share a pixel.</summary>
    public bool Overlaps(PixelRect other) => !Intersect(other).IsEmpty;

    /// <summary>True when every pixel of <paramref name="other"/> is inside this one (an empty one always is).</summary>
    public bool Contains(PixelRect other) =>
        other.IsEmpty || (X0 <= other.X0 && Y0 <= other.Y0 && X1 >= other.X1 && Y1 >= other.Y1);
}
