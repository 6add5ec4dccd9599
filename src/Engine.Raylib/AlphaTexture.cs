using System.Runtime.InteropServices;
using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>
/// A texture of coverage only: one byte a pixel, sampled as white with that alpha. Glyph sheets come as grey and
/// alpha with the grey always white, so this draws them exactly as before in half the memory (a software GL keeps
/// every texture in the process).
/// </summary>
internal static unsafe partial class AlphaTexture
{
    private const string Gl = "libGL.so.1";
    private const uint Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    /// <summary>The alpha of a grey-and-alpha image whose grey is white everywhere, as a one-byte texture; null for any other image.</summary>
    public static Texture2D? FromWhiteGreyAlpha(Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1 || image.Width <= 0 || image.Height <= 0)
            return null;
        int pixels = image.Width * image.Height;
        var source = new ReadOnlySpan<byte>(image.Data, pixels * 2);
        for (int i = 0; i < source.Length; i += 2)
        {
            if (source[i] != 255)
                return null;
        }
        byte* alpha = (byte*)NativeMemory.Alloc((nuint)pixels);
        try
        {
            for (int i = 0; i < pixels; i++)
                alpha[i] = source[i * 2 + 1];
            var coverage = new Raylib_cs.Image { Data = alpha, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(coverage);
            if (texture.Id == 0)
                return null;
            // Sampled as (1, 1, 1, coverage), as the grey-and-alpha sheet was; raylib's own swizzle for grey is (r, r, r, 1).
            int* swizzle = stackalloc int[] { (int)One, (int)One, (int)One, (int)Red };
            GlBindTexture(Texture2D, texture.Id);
            GlTexParameteriv(Texture2D, SwizzleRgba, swizzle);
            GlBindTexture(Texture2D, 0);
            return texture;
        }
        finally
        {
            NativeMemory.Free(alpha);
        }
    }

    [LibraryImport(Gl, EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(uint target, uint texture);

    [LibraryImport(Gl, EntryPoint = "glTexParameteriv")]
    private static partial void GlTexParameteriv(uint target, uint name, int* values);
}
