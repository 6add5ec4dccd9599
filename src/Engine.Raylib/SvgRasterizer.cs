using SkiaSharp;
using Svg.Skia;

namespace Halvane.Engine.Raylib;

/// <summary>Parses SVG documents and renders them to straight-alpha pixels with Svg.Skia.</summary>
internal static class SvgRasterizer
{
    /// <summary>The document's natural size in pixels (its width/height, else its view box), or null when it does not parse.</summary>
    public static (float Width, float Height)? MeasureSize(byte[] svg, out string? error)
    {
        using SKSvg? doc = Parse(svg, out error);
        if (doc?.Picture is not { } picture)
            return null;
        SKRect cull = picture.CullRect;
        return (cull.Width, cull.Height);
    }

    /// <summary>Renders the document stretched to width × height, or returns null with the reason when it cannot.</summary>
    public static RasterImage? Render(byte[] svg, int width, int height, out string? error)
    {
        using SKSvg? doc = Parse(svg, out error);
        if (doc?.Picture is not { } picture)
            return null;
        return Render(picture, width, height, out error);
    }

    /// <summary>
    /// Parses and renders a small document once, so the first real image does not pay for loading the SVG and Skia code,
    /// nor for the first use of each kind of element and paint our art is made of (gradients and their stops, paths,
    /// rounded rectangles, ellipses, groups with transforms, clip paths, strokes, opacities): the first frame's
    /// pictures are made while the window is still opening, and each kind met for the first time there costs the frame.
    /// </summary>
    public static void WarmUp() => _ = Render(WarmUpDocument.ToArray(), 16, 16, out _);

    private static ReadOnlySpan<byte> WarmUpDocument => """
        <svg xmlns="http://www.w3.org/2000/svg" width="16" height="16" viewBox="0 0 16 16">
        <defs>
        <linearGradient id="a" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#FFD08A"/><stop offset="1" stop-color="#FF9A5C" stop-opacity="0.8"/></linearGradient>
        <radialGradient id="b" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#FFFFFF"/><stop offset="1" stop-color="#FFFFFF" stop-opacity="0"/></radialGradient>
        <clipPath id="c"><rect x="1" y="1" width="14" height="14" rx="3"/></clipPath>
        </defs>
        <rect width="16" height="16" fill="url(#a)"/>
        <g clip-path="url(#c)" transform="translate(1 1) rotate(45 7 7) scale(0.9)" opacity="0.9">
        <circle cx="7" cy="7" r="5" fill="url(#b)" fill-opacity="0.5"/>
        <ellipse cx="7" cy="9" rx="4" ry="2" fill="#7ED957" stroke="#3A2A20" stroke-width="1" stroke-opacity="0.8"/>
        <path d="M2 12 Q8 4 14 12 C12 14 4 14 2 12 Z M3 3 L6 3 A2 2 0 0 1 6 7" fill="#FFF8EA" stroke="#3A2A20" stroke-width="1.5" stroke-linecap="round" stroke-linejoin="round"/>
        </g>
        </svg>
        """u8;

    /// <summary>Renders a parsed picture stretched to width × height, or returns null with the reason.</summary>
    public static RasterImage? Render(SKPicture picture, int width, int height, out string? error)
    {
        error = null;
        width = Math.Clamp(width, 1, SizeBucket.MaxSide);
        height = Math.Clamp(height, 1, SizeBucket.MaxSide);
        SKRect cull = picture.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / cull.Width, height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
        }
        var raster = new RasterImage(width, height);
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = raster.Pixels)
            {
                if (!bitmap.PeekPixels().ReadPixels(straight, (IntPtr)p, width * 4, 0, 0))
                {
                    raster.Release();
                    error = "could not read rendered pixels";
                    return null;
                }
            }
        }
        return raster;
    }

    /// <summary>
    /// Parses a document into a picture of its own (the caller disposes it), or returns null with the reason as
    /// <see cref="Parse"/> does. The parsed document, its element tree and its drawing model (tens of thousands of
    /// objects for a level's art) are let go at once: only the native drawing is kept, so the pictures a level holds
    /// cost the garbage collector nothing while it is played.
    /// </summary>
    public static SKPicture? ParsePicture(byte[] svg, out string? error, Action<SvgReferences.Refused>? refused = null)
    {
        using SKSvg? doc = Parse(svg, out error, refused);
        if (doc?.Picture is not { } picture)
            return null;
        using var recorder = new SKPictureRecorder();
        SKCanvas canvas = recorder.BeginRecording(picture.CullRect);
        canvas.DrawPicture(picture);
        return recorder.EndRecording();
    }

    /// <summary>
    /// Parses a document (the caller disposes it), or returns null with the reason when it is broken or has no
    /// size. References out of the file are dropped first (<see cref="SvgReferences"/>), each one passed to
    /// <paramref name="refused"/>, so the picture is drawn without them.
    /// </summary>
    public static SKSvg? Parse(byte[] svg, out string? error, Action<SvgReferences.Refused>? refused = null)
    {
        error = null;
        try
        {
            svg = SvgReferences.Strip(svg, out List<SvgReferences.Refused> dropped);
            foreach (var r in dropped)
            {
                refused?.Invoke(r);
            }
        }
        catch (System.Xml.XmlException ex)
        {
            error = "XmlException: " + ex.Message;
            return null;
        }
        var doc = new SKSvg();
        try
        {
            using var stream = new MemoryStream(svg, writable: false);
            doc.Load(stream);
        }
        // Svg.Skia surfaces XML, format and drawing faults with many exception types; any of them means a broken file.
#pragma warning disable CA1031
        catch (Exception ex)
#pragma warning restore CA1031
        {
            doc.Dispose();
            error = ex.GetType().Name + ": " + ex.Message;
            return null;
        }
        if (doc.Picture is null || !(doc.Picture.CullRect.Width > 0) || !(doc.Picture.CullRect.Height > 0))
        {
            doc.Dispose();
            error = "the document has no drawable size";
            return null;
        }
        return doc;
    }
}
