namespace Halvane.Engine.Raylib;

/// <summary>Straight-alpha RGBA8 pixels, rows top to bottom.</summary>
internal sealed class RasterImage
{
    private bool opaqueFound;

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Width × Height × 4 bytes, R G B A.</summary>
    public byte[] Pixels { get; }

    /// <summary>Its largest fully opaque rectangle (<see cref="OpaqueArea"/>), once <see cref="FindOpaque"/> has run; empty before.</summary>
    public PixelRect Opaque { get; private set; }

    /// <summary>The bounds of its pixels that are not fully transparent (<see cref="OpaqueArea.Visible"/>), once <see cref="FindOpaque"/> has run; empty before (and for a wholly transparent raster).</summary>
    public PixelRect Visible { get; private set; }

    /// <summary>Finds <see cref="Opaque"/> and <see cref="Visible"/> (done where the raster is made, off the render thread when that is; once: a raster found already is left as it is).</summary>
    public RasterImage FindOpaque()
    {
        if (opaqueFound)
            return this;
        Opaque = OpaqueArea.Largest(Pixels, Width, Height);
        Visible = OpaqueArea.Visible(Pixels, Width, Height);
        opaqueFound = true;
        return this;
    }

    /// <summary>Wraps pixels; the array must hold width × height × 4 bytes.</summary>
    public RasterImage(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>The colour at (x, y) from the top-left, as R G B A bytes.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
