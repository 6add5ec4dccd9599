using System.Runtime.InteropServices;

namespace Halvane.Engine.Raylib;

/// <summary>
/// Straight-alpha RGBA8 pixels, rows top to bottom. A raster made for the atlas (<see cref="Allocate"/>) keeps its
/// pixels in native memory that goes back to the system as soon as the last holder lets go (<see cref="Release"/>:
/// once uploaded, once written to the cache), rather than lying in the large-object heap until a collection
/// comes; one dropped without a release is freed by its finalizer.
/// </summary>
internal sealed unsafe class RasterImage
{
    private readonly byte[]? managed;
    private IntPtr native;
    private int holders = 1;

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Width × Height × 4 bytes, R G B A (empty once a native raster has been released).</summary>
    public Span<byte> Pixels => managed ?? (native == IntPtr.Zero ? Span<byte>.Empty : new Span<byte>((void*)native, Width * Height * 4));

    /// <summary>Its largest fully opaque rectangle (<see cref="OpaqueArea"/>), once <see cref="FindOpaque"/> has run; empty before.</summary>
    public PixelRect Opaque { get; private set; }

    /// <summary>The bounds of its pixels that are not fully transparent (<see cref="OpaqueArea.Visible"/>), once <see cref="FindOpaque"/> has run; empty before (and for a wholly transparent raster).</summary>
    public PixelRect Visible { get; private set; }

    /// <summary>Finds <see cref="Opaque"/> and <see cref="Visible"/> (done where the raster is made, off the render thread when that is).</summary>
    public RasterImage FindOpaque()
    {
        Opaque = OpaqueArea.Largest(Pixels, Width, Height);
        Visible = OpaqueArea.Visible(Pixels, Width, Height);
        return this;
    }

    /// <summary>Wraps pixels; the array must hold width × height × 4 bytes.</summary>
    public RasterImage(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        managed = pixels;
        GC.SuppressFinalize(this);
    }

    private RasterImage(int width, int height, IntPtr pixels)
    {
        Width = width;
        Height = height;
        native = pixels;
    }

    /// <summary>A raster of width × height (at least 1 × 1) in native memory, its pixels not cleared; one holder.</summary>
    public static RasterImage Allocate(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "a raster has at least one pixel");
        return new RasterImage(width, height, (IntPtr)NativeMemory.Alloc((nuint)width * (nuint)height * 4));
    }

    /// <summary>One more holder (a cache write under way, say); each calls <see cref="Release"/> when done.</summary>
    public void Retain() => Interlocked.Increment(ref holders);

    /// <summary>A holder is done with the pixels; the last one frees native memory (wrapped arrays are left to the collector).</summary>
    public void Release()
    {
        if (Interlocked.Decrement(ref holders) == 0)
            Free();
    }

    /// <summary>The colour at (x, y) from the top-left, as R G B A bytes.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        Span<byte> p = Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private void Free()
    {
        IntPtr p = Interlocked.Exchange(ref native, IntPtr.Zero);
        if (p != IntPtr.Zero)
            NativeMemory.Free((void*)p);
        GC.SuppressFinalize(this);
    }

    ~RasterImage() => Free();
}
