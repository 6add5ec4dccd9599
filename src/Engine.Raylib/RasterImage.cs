using System.Runtime.InteropServices;

namespace Halvane.Engine.Raylib;

/// <summary>
/// Straight-alpha RGBA8 pixels, rows top to bottom, in native memory: a level's rasters are megabytes each and are
/// dropped as soon as they are in a texture, and on the managed heap every few of them would set off a full blocking
/// collection that stops the frame. Whoever made a raster hands it on; the last user calls <see cref="Release"/> (a
/// writer that needs it longer takes a <see cref="Hold"/>), which frees the pixels at once; one never released is
/// freed when it is collected.
/// </summary>
internal sealed unsafe class RasterImage
{
    private bool opaqueFound;
    private nint pixels;
    private int holds = 1;

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Width × Height × 4 bytes, R G B A (empty once released). Keep the raster itself in use while the span is.</summary>
    public Span<byte> Pixels => pixels == 0 ? default : new Span<byte>((void*)pixels, ByteLength);

    /// <summary>Width × Height × 4.</summary>
    public int ByteLength => Width * Height * 4;

    /// <summary>Its largest fully opaque rectangle (<see cref="OpaqueArea"/>), once <see cref="FindOpaque"/> has run; empty before.</summary>
    public PixelRect Opaque { get; private set; }

    /// <summary>The bounds of its pixels that are not fully transparent (<see cref="OpaqueArea.Visible"/>), once <see cref="FindOpaque"/> has run; empty before (and for a wholly transparent raster).</summary>
    public PixelRect Visible { get; private set; }

    /// <summary>The boxes that between them hold its visible pixels where gaps cut <see cref="Visible"/> apart (<see cref="VisibleParts"/>), once <see cref="FindOpaque"/> has run; none when one box serves.</summary>
    public VisibleParts Parts { get; private set; }

    /// <summary>Finds <see cref="Opaque"/>, <see cref="Visible"/> and <see cref="Parts"/> (done where the raster is made, off the render thread when that is; once: a raster found already is left as it is).</summary>
    public RasterImage FindOpaque()
    {
        if (opaqueFound)
            return this;
        Opaque = OpaqueArea.Largest(Pixels, Width, Height);
        Visible = OpaqueArea.Visible(Pixels, Width, Height);
        Parts = VisibleParts.Find(Pixels, Width, Height, Visible);
        opaqueFound = true;
        GC.KeepAlive(this);
        return this;
    }

    /// <summary>A raster of width × height whose pixels are to be written (they start out undefined).</summary>
    public RasterImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "a raster has at least one pixel");
        Width = width;
        Height = height;
        pixels = (nint)NativeMemory.Alloc((nuint)ByteLength);
    }

    /// <summary>A copy of the given pixels; they must be width × height × 4 bytes.</summary>
    public RasterImage(int width, int height, ReadOnlySpan<byte> source)
        : this(width, height)
    {
        if (source.Length != ByteLength)
        {
            Free();
            GC.SuppressFinalize(this);
            throw new ArgumentException("pixel buffer does not match the size", nameof(source));
        }
        source.CopyTo(Pixels);
    }

    /// <summary>Frees the pixels when nobody is left holding them.</summary>
    ~RasterImage() => Free();

    /// <summary>Keeps the pixels for one more user (a writer on another thread), who then calls <see cref="Release"/>.</summary>
    public void Hold() => Interlocked.Increment(ref holds);

    /// <summary>Says one user is done with the pixels; the last one frees them.</summary>
    public void Release()
    {
        if (Interlocked.Decrement(ref holds) != 0)
            return;
        Free();
        GC.SuppressFinalize(this);
    }

    /// <summary>The pixels copied to an array (tests and comparisons).</summary>
    public byte[] CopyPixels()
    {
        byte[] copy = Pixels.ToArray();
        GC.KeepAlive(this);
        return copy;
    }

    /// <summary>The colour at (x, y) from the top-left, as R G B A bytes.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        Span<byte> p = Pixels;
        var colour = (p[i], p[i + 1], p[i + 2], p[i + 3]);
        GC.KeepAlive(this);
        return colour;
    }

    private void Free()
    {
        nint p = Interlocked.Exchange(ref pixels, 0);
        if (p != 0)
            NativeMemory.Free((void*)p);
    }
}
