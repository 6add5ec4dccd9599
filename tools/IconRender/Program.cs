using SkiaSharp;
using Svg.Skia;

// Renders the reminder icons (content/Art/Notifications/*.svg, when run from the repository root) to
// PNG files beside them, at the size each SVG declares: the desktop's notification server takes an
// icon as a file, and not every server draws SVG.
string folder = args.Length > 0 ? args[0] : Path.Combine("content", "Art", "Notifications");
try
{
    foreach (string svgPath in Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal))
    {
        using var svg = new SKSvg();
        if (svg.Load(svgPath) is not { } picture)
        {
            Console.Error.WriteLine($"iconrender: {svgPath} is not a drawable SVG");
            return 1;
        }
        int width = (int)Math.Ceiling(picture.CullRect.Width), height = (int)Math.Ceiling(picture.CullRect.Height);
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPicture(picture);
        }
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        string pngPath = Path.ChangeExtension(svgPath, ".png");
        File.WriteAllBytes(pngPath, png.ToArray());
        Console.WriteLine($"{pngPath}: {width}x{height}");
    }
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"iconrender: cannot render the icons in '{folder}': {e.Message}");
    return 1;
}
