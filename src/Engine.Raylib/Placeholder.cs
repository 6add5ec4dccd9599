namespace Halvane.Engine.Raylib;

/// <summary>The magenta/black checker drawn in place of an image that is missing or broken.</summary>
internal static class Placeholder
{
    /// <summary>Checker cells per side.</summary>
    public const int Cells = 4;

    /// <summary>A checker image of the given size (clamped to 1..4096).</summary>
    public static RasterImage Create(int width, int height)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        var raster = new RasterImage(width, height);
        Span<byte> pixels = raster.Pixels;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool magenta = ((x * Cells / width) + (y * Cells / height)) % 2 == 0;
                int i = (y * width + x) * 4;
                pixels[i] = magenta ? (byte)255 : (byte)0;
                pixels[i + 1] = 0;
                pixels[i + 2] = magenta ? (byte)255 : (byte)0;
                pixels[i + 3] = 255;
            }
        }
        return raster;
    }
}
