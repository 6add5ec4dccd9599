using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>
/// Shared texture pages that small rasters (sprites, glyph sheets, the white block) are packed into,
/// so a frame draws from one texture and raylib batches it into few draw calls. When every page is
/// full the atlas starts over: <see cref="Generation"/> changes and holders add their pixels again.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    /// <summary>Side of a page in pixels.</summary>
    public const int PageSize = 2048;

    /// <summary>Largest side a raster may have to go into the atlas.</summary>
    public const int MaxEntrySide = 1024;

    private const int Pad = 2;
    private const int MaxPages = 4;
    private readonly List<Page> _pages = new();

    /// <summary>Changes each time the atlas starts over; regions from an older generation are gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Changes whenever any page's pixels change (an add, or starting over).</summary>
    public long Version { get; private set; }

    /// <summary>Pages in use.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Copies straight-alpha RGBA pixels into a page; false when the raster is too big for the atlas.</summary>
    public unsafe bool TryAdd(int width, int height, ReadOnlySpan<byte> rgba, out TextureRegion region, out int x, out int y)
    {
        region = default;
        x = y = 0;
        if (width <= 0 || height <= 0 || width > MaxEntrySide || height > MaxEntrySide)
            return false;
        Page page = Place(width + 2 * Pad, height + 2 * Pad, out int px, out int py);
        // A transparent frame around the pixels keeps bilinear sampling from picking up a neighbour.
        int pw = width + 2 * Pad, ph = height + 2 * Pad;
        var padded = new byte[pw * ph * 4];
        for (int row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(padded.AsSpan(((row + Pad) * pw + Pad) * 4));
        fixed (byte* p = padded)
            Raylib_cs.Raylib.UpdateTextureRec(page.Texture, new Rectangle(px, py, pw, ph), p);
        Version++;
        x = px + Pad;
        y = py + Pad;
        const float s = 1f / PageSize;
        region = new TextureRegion(page.Texture, x * s, y * s, (x + width) * s, (y + height) * s);
        return true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (Page p in _pages)
            Raylib_cs.Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }

    private Page Place(int w, int h, out int x, out int y)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            foreach (Page page in _pages)
            {
                if (page.TryPlace(w, h, out x, out y))
                    return page;
            }
            if (_pages.Count < MaxPages)
            {
                var added = new Page(NewPageTexture());
                _pages.Add(added);
                if (added.TryPlace(w, h, out x, out y))
                    return added;
            }
            // Every page is full: start over; holders notice the new generation and add again what they still draw.
            Generation++;
            foreach (Page page in _pages)
                page.Clear();
        }
        throw new InvalidOperationException("a raster within MaxEntrySide always fits an empty page");
    }

    private static unsafe Texture2D NewPageTexture()
    {
        // No pixels are sent: every entry is written with its transparent frame, and nothing outside the
        // entries is ever sampled, so the 16 MB upload of a blank page would only slow the first frame.
        uint id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    // Shelf packing: rows of entries left to right, a new row when one is full.
    private sealed class Page(Texture2D texture)
    {
        private int _shelfY, _shelfHeight, _cursorX;

        public Texture2D Texture { get; } = texture;

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            if (_cursorX + w > PageSize)
            {
                _shelfY += _shelfHeight;
                _shelfHeight = 0;
                _cursorX = 0;
            }
            if (_shelfY + h > PageSize || w > PageSize)
            {
                x = y = 0;
                return false;
            }
            x = _cursorX;
            y = _shelfY;
            _cursorX += w;
            _shelfHeight = Math.Max(_shelfHeight, h);
            return true;
        }

        public void Clear() => _shelfY = _shelfHeight = _cursorX = 0;
    }
}
