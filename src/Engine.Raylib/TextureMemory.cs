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

    /// <summary>Bytes of texture pixels held now (RGBA8: width × height × 4 each).</summary>
    public static long Bytes => Interlocked.Read(ref PixelBytes);

    internal static void Added(int width, int height)
    {
        Interlocked.Increment(ref Count);
        Interlocked.Add(ref PixelBytes, (long)width * height * 4);
    }

    internal static void Removed(int width, int height)
    {
        Interlocked.Decrement(ref Count);
        Interlocked.Add(ref PixelBytes, -(long)width * height * 4);
    }
}
