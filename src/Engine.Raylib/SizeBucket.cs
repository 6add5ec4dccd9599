namespace Halvane.Engine.Raylib;

/// <summary>Rounds raster sizes up to a few steps per octave so small scale changes reuse a texture.</summary>
internal static class SizeBucket
{
    /// <summary>Largest raster side; bigger requests are drawn from this size.</summary>
    public const int MaxSide = 4096;

    /// <summary>The bucketed side for a wanted side in pixels: at least 8, at most MaxSide, at most 25 % (or 8 px) larger than asked.</summary>
    public static int Round(float pixels)
    {
        if (!(pixels > 8))
            return 8;
        if (pixels >= MaxSide)
            return MaxSide;
        int wanted = (int)MathF.Ceiling(pixels);
        int octave = 1 << (31 - System.Numerics.BitOperations.LeadingZeroCount((uint)wanted));
        int step = Math.Max(8, octave / 4);
        int rounded = (wanted + step - 1) / step * step;
        return Math.Min(rounded, MaxSide);
    }
}
