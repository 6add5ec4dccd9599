using SkiaSharp;
using Svg.Skia;

namespace Halvane.Engine.Raylib;

/// <summary>Parses SVG documents and renders them to straight-alpha pixels with Svg.Skia.</summary>
public static class SvgRasterizer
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
        width = Math.Clamp(width, 1, SizeBucket.MaxSide);
        height = Math.Clamp(height, 1, SizeBucket.MaxSide);
        using SKSvg? doc = Parse(svg, out error);
        if (doc?.Picture is not { } picture)
            return null;
        SKRect cull = picture.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / cull.Width, height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
        }
        var pixels = new byte[width * height * 4];
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = pixels)
            {
                if (!bitmap.PeekPixels().ReadPixels(straight, (IntPtr)p, width * 4, 0, 0))
                {
                    error = "could not read rendered pixels";
                    return null;
                }
            }
        }
        return new RasterImage(width, height, pixels);
    }

    private static SKSvg? Parse(byte[] svg, out string? error)
    {
        error = null;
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
