using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>The backend object behind a sprite: its source (SVG, PNG or a placeholder) and the textures made from it, one per drawn size bucket.</summary>
public sealed class SpriteImage : IDisposable
{
    private const int MaxTextures = 6;
    private readonly byte[]? _svg;
    private readonly Raylib_cs.Image _png;
    private readonly bool _hasPng;
    private readonly ILogger _logger;
    private readonly List<(int W, int H, Texture2D Texture, long LastUsed)> _textures = new();
    private long _uses;
    private bool _loggedBroken;

    /// <summary>The file this image came from.</summary>
    public string File { get; }

    /// <summary>Hash of the file content (textures are made again when it changes).</summary>
    public ulong ContentHash { get; }

    /// <summary>Natural width in pixels.</summary>
    public float Width { get; }

    /// <summary>Natural height in pixels.</summary>
    public float Height { get; }

    /// <summary>True when this draws the missing-image checker.</summary>
    public bool IsPlaceholder { get; private set; }

    /// <summary>Number of textures currently held.</summary>
    public int TextureCount => _textures.Count;

    private SpriteImage(string file, ulong hash, float width, float height, byte[]? svg, Raylib_cs.Image png, bool hasPng, bool placeholder, ILogger logger)
    {
        File = file;
        ContentHash = hash;
        Width = width;
        Height = height;
        _svg = svg;
        _png = png;
        _hasPng = hasPng;
        IsPlaceholder = placeholder;
        _logger = logger;
    }

    /// <summary>Reads an SVG or PNG file; anything missing or broken becomes a placeholder, logged once here.</summary>
    public static SpriteImage Open(string file, ILogger logger)
    {
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Image {File} could not be read ({Reason}); drawing a placeholder", file, ex.Message);
            return Broken(file, 0, logger);
        }
        ulong hash = Fnv1a(bytes);
        if (file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            if (SvgRasterizer.MeasureSize(bytes, out string? error) is not { } size)
            {
                logger.LogWarning("Image {File} is not a valid SVG ({Reason}); drawing a placeholder", file, error);
                return Broken(file, hash, logger);
            }
            return new SpriteImage(file, hash, size.Width, size.Height, bytes, default, false, false, logger);
        }
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width <= 0 || image.Height <= 0)
        {
            logger.LogWarning("Image {File} could not be decoded; drawing a placeholder", file);
            return Broken(file, hash, logger);
        }
        return new SpriteImage(file, hash, image.Width, image.Height, null, image, true, false, logger);
    }

    /// <summary>A texture good for drawing at about width × height pixels; made (or reused) on the render thread.</summary>
    public Texture2D TextureFor(float width, float height)
    {
        _uses++;
        if (_hasPng)
            return TextureAtSource();
        int bw = SizeBucket.Round(Math.Abs(width));
        int bh = SizeBucket.Round(Math.Abs(height));
        for (int i = 0; i < _textures.Count; i++)
        {
            var t = _textures[i];
            // A bigger texture up to twice the size draws fine scaled down, and spares a raster while something grows or shrinks.
            if (t.W >= bw && t.H >= bh && t.W <= bw * 2 && t.H <= bh * 2)
            {
                _textures[i] = (t.W, t.H, t.Texture, _uses);
                return t.Texture;
            }
        }
        RasterImage? raster = _svg is null ? null : SvgRasterizer.Render(_svg, bw, bh, out string? error);
        if (raster is null)
        {
            if (!_loggedBroken && _svg is not null)
            {
                _loggedBroken = true;
                _logger.LogWarning("Image {File} failed to render; drawing a placeholder", File);
            }
            IsPlaceholder = true;
            raster = Placeholder.Create(Math.Min(bw, 64), Math.Min(bh, 64));
        }
        Texture2D texture = Upload(raster);
        if (_textures.Count >= MaxTextures)
            EvictOldest();
        _textures.Add((bw, bh, texture, _uses));
        return texture;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var t in _textures)
            Raylib_cs.Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
        if (_hasPng)
            Raylib_cs.Raylib.UnloadImage(_png);
    }

    private Texture2D TextureAtSource()
    {
        if (_textures.Count == 0)
        {
            Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(_png);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _textures.Add((_png.Width, _png.Height, texture, _uses));
        }
        return _textures[0].Texture;
    }

    private void EvictOldest()
    {
        int oldest = 0;
        for (int i = 1; i < _textures.Count; i++)
        {
            if (_textures[i].LastUsed < _textures[oldest].LastUsed)
                oldest = i;
        }
        Raylib_cs.Raylib.UnloadTexture(_textures[oldest].Texture);
        _textures.RemoveAt(oldest);
    }

    private static unsafe Texture2D Upload(RasterImage raster)
    {
        fixed (byte* p = raster.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = raster.Width,
                Height = raster.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private static SpriteImage Broken(string file, ulong hash, ILogger logger) =>
        new(file, hash, 100, 100, null, default, false, true, logger) { _loggedBroken = true };

    private static ulong Fnv1a(byte[] bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes)
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }
}
