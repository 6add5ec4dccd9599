using SkiaSharp;

namespace Halvane.Desktop.Tests;

/// <summary>Colour checks over regions of a screenshot, with rects in game-screen pixels (origin bottom-left, y up) as the rect dump gives them.</summary>
public static class GamePixels
{
    /// <summary>Share (0..1) of the pixels in the rect, shrunk by <paramref name="inset"/> on each side, whose colour is within <paramref name="tolerance"/> (sum of channel differences) of <paramref name="colour"/>.</summary>
    public static double Share(SKBitmap image, GameScreenObject rect, SKColor colour, int tolerance, float inset = 0) =>
        Share(image, rect.X + inset, rect.Y + inset, rect.Width - (2 * inset), rect.Height - (2 * inset), c => Near(c, colour, tolerance));

    /// <summary>Share (0..1) of the pixels in the rect (screen pixels, y up) that pass <paramref name="test"/>.</summary>
    public static double Share(SKBitmap image, float x, float y, float width, float height, Func<SKColor, bool> test)
    {
        int x0 = Math.Clamp((int)MathF.Ceiling(x), 0, image.Width);
        int x1 = Math.Clamp((int)MathF.Floor(x + width), 0, image.Width);
        // Screen y is up, image rows go down.
        int r0 = Math.Clamp(image.Height - (int)MathF.Floor(y + height), 0, image.Height);
        int r1 = Math.Clamp(image.Height - (int)MathF.Ceiling(y), 0, image.Height);
        int n = 0, hit = 0;
        for (int row = r0; row < r1; row++)
        {
            for (int col = x0; col < x1; col++)
            {
                n++;
                if (test(image.GetPixel(col, row)))
                    hit++;
            }
        }
        return n == 0 ? 0 : hit / (double)n;
    }

    /// <summary>The average colour of the rect (screen pixels, y up).</summary>
    public static SKColor Average(SKBitmap image, float x, float y, float width, float height)
    {
        long r = 0, g = 0, b = 0, n = 0;
        Share(image, x, y, width, height, c =>
        {
            r += c.Red;
            g += c.Green;
            b += c.Blue;
            n++;
            return true;
        });
        return n == 0 ? SKColors.Transparent : new SKColor((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    /// <summary>True when the colours differ by at most <paramref name="tolerance"/>, summed over the three channels.</summary>
    public static bool Near(SKColor a, SKColor b, int tolerance) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) <= tolerance;

    /// <summary>Near-white pixels (text and light glyphs).</summary>
    public static bool White(SKColor c) => c.Red > 225 && c.Green > 225 && c.Blue > 215;
}
