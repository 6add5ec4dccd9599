using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>
/// A raster on its way into a texture of its own a strip of rows at a time, so a big picture made ahead (a 1024×2560
/// background is 10 MB) goes up over a few frames instead of stalling one. The texture is drawn from only once every
/// strip is up.
/// </summary>
internal sealed class StripUpload : IDisposable
{
    /// <summary>Pixels a strip holds at most (a megabyte of RGBA).</summary>
    public const int StripPixels = 256 * 1024;

    private int rows;

    private StripUpload()
    {
    }

    /// <summary>Makes the texture, without pixels yet, for <paramref name="raster"/> at the size bucket bw × bh.</summary>
    public static unsafe StripUpload Start(RasterImage raster, int bw, int bh)
    {
        StripUpload up = KeptObjects<StripUpload>.Take() ?? new StripUpload();
        up.Raster = raster;
        up.W = bw;
        up.H = bh;
        up.rows = 0;
        uint id = Rlgl.LoadTexture(null, raster.Width, raster.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        up.Texture = new Texture2D { Id = id, Width = raster.Width, Height = raster.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(up.Texture, TextureFilter.Bilinear);
        TextureMemory.Added(raster.Width, raster.Height);
        return up;
    }

    /// <summary>Gives a finished upload back once its texture has been handed on; nothing may use it afterwards.</summary>
    public void Recycle()
    {
        Raster = null!;
        Texture = default;
        KeptObjects<StripUpload>.Keep(this);
    }

    /// <summary>The raster being sent.</summary>
    public RasterImage Raster { get; private set; } = null!;

    /// <summary>The size bucket it was made for.</summary>
    public int W { get; private set; }

    /// <summary>The size bucket it was made for.</summary>
    public int H { get; private set; }

    /// <summary>The texture (complete only once <see cref="SendStrip"/> said so).</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>Pixels the next <see cref="SendStrip"/> sends.</summary>
    public int NextStripPixels => Math.Min(RowsPerStrip(Raster), Raster.Height - rows) * Raster.Width;

    /// <summary>Pixels of a raster's first strip.</summary>
    public static int StripPixelsOf(RasterImage raster) => Math.Min(RowsPerStrip(raster), raster.Height) * raster.Width;

    /// <summary>Sends the next strip; true once the whole raster is up.</summary>
    public unsafe bool SendStrip()
    {
        int count = Math.Min(RowsPerStrip(Raster), Raster.Height - rows);
        if (count > 0)
        {
            fixed (byte* p = Raster.Pixels)
                Raylib_cs.Raylib.UpdateTextureRec(Texture, new Rectangle(0, rows, Raster.Width, count), p + (long)rows * Raster.Width * 4);
            rows += count;
        }
        return rows >= Raster.Height;
    }

    /// <summary>Gives the texture back (an upload that never finished).</summary>
    public void Dispose()
    {
        if (Texture.Id == 0)
            return;
        Raster.Release();
        Raylib_cs.Raylib.UnloadTexture(Texture);
        TextureMemory.Removed(Texture.Width, Texture.Height);
        Texture = default;
    }

    private static int RowsPerStrip(RasterImage raster) => Math.Max(1, StripPixels / Math.Max(1, raster.Width));
}
