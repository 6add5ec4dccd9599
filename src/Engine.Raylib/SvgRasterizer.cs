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

    /// <summary>Parses and renders a tiny document once, so the first real image does not pay for loading the SVG and Skia code.</summary>
    public static void WarmUp() =>
        _ = Render("<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><circle cx='2' cy='2' r='2' fill='#fff'/></svg>"u8.ToArray(), 4, 4, out _);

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
        RasterImage raster = RasterImage.Allocate(width, height);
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
