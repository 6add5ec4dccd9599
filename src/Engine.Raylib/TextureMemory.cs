namespace Halvane.Engine.Raylib;

/// <summary>
/// Counts the textures the renderer holds and their pixel bytes (atlas pages, sprites' own textures, glyph
/// sheets of their own, the kept picture). Under a software GL these bytes live in the process, so they are
/// a large part of its resident memory.
/// </summary>
public static class TextureMemory
{
    private static long Count;
    private static long PixelBytes;

    /// <summary>Textures held now.</summary>
    public static long Textures => Interlocked.Read(ref Count);

    /// <summary>Bytes of texture pixels held now (width × height × 4 each; 2 for a grey-and-alpha glyph sheet, 1 for a coverage-only one).</summary>
    public static long Bytes => Interlocked.Read(ref PixelBytes);

    internal static void Added(int width, int height, int bytesPerPixel = 4)
    {
        Interlocked.Increment(ref Count);
        Interlocked.Add(ref PixelBytes, (long)width * height * bytesPerPixel);
    }

    internal static void Removed(int width, int height, int bytesPerPixel = 4)
    {
        Interlocked.Decrement(ref Count);
        Interlocked.Add(ref PixelBytes, -(long)width * height * bytesPerPixel);
    }

    /// <summary>Bytes a pixel of a texture takes: 1 for a glyph sheet of its own (coverage only, <see cref="AlphaTexture"/>), 2 for grey and alpha, else 4.</summary>
    internal static int BytesPerPixel(Raylib_cs.PixelFormat format) => format switch
    {
        Raylib_cs.PixelFormat.UncompressedGrayscale => 1,
        Raylib_cs.PixelFormat.UncompressedGrayAlpha => 2,
        _ => 4,
    };
}
