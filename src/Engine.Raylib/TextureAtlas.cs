using System.Runtime.InteropServices;
using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>
/// Shared texture pages that small rasters (sprites, glyph sheets, the white block) are packed into,
/// so a frame draws from one texture and raylib batches it into few draw calls. Pinned entries (glyph
/// sheets, the white block) keep their place until released; when the pages are full, a sprite raster
/// not drawn this frame is evicted to make room, and its holder finds out through <see cref="IsLive"/>.
/// Nothing drawn in the frame being recorded ever moves or is overwritten.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    /// <summary>Width of a page in pixels.</summary>
    public const int PageWidth = 2048;

    /// <summary>Height of a page in pixels.</summary>
    public const int PageHeight = 1024;

    /// <summary>Largest side a raster may have to go into the atlas.</summary>
    public const int MaxEntrySide = 1024;

    private const int Pad = 2;

    // Half-height pages (8 MB each under RGBA8) waste less on a half-used last page than square ones, and a
    // page whose entries all went (a finished level's art) gives its texture back; the same 64 MB at most.
    private const int MaxPages = 8;
    private static readonly byte[] TransparentStrip = new byte[(MaxEntrySide + 2 * Pad) * Pad * 4];
    private readonly AtlasPacker packer = new(PageWidth, PageHeight, MaxPages);

    // A page's texture, or the default (Id 0) while the page holds nothing.
    private readonly List<Texture2D> pages = new(MaxPages);

    /// <summary>Changes whenever any page's pixels may have changed (an add, or an eviction whose space will be written).</summary>
    public long Version { get; private set; }

    /// <summary>
    /// Changes when pixels may have been written where the kept picture was drawn from: an add into space given back or
    /// evicted since <see cref="PictureKept"/>, or an eviction. An add into space nobody held since then changes only
    /// what new draws show, and they are new commands of the draw list anyway.
    /// </summary>
    public long OverwriteVersion { get; private set; }

    // Space was given back or evicted since the kept picture was last drawn.
    private bool freedSinceKept;

    /// <summary>Says the kept picture was just drawn from this frame's list: space freed before now was not drawn from.</summary>
    public void PictureKept() => freedSinceKept = false;

    /// <summary>Pages that hold a texture now.</summary>
    public int PageCount
    {
        get
        {
            int held = 0;
            foreach (Texture2D page in pages)
            {
                if (page.Id != 0)
                    held++;
            }
            return held;
        }
    }

    /// <summary>Sprite rasters evicted so far to make room.</summary>
    public int Evictions => packer.Evictions;

    /// <summary>The current frame's number (see <see cref="BeginFrame"/>).</summary>
    public long Frame => packer.Frame;

    /// <summary>Starts a frame: what the last frame drew may be evicted from now on, what this one draws may not.</summary>
    /// <remarks>Pages left without entries give their texture back here, before anything is recorded, so no frame can still draw from one.</remarks>
    public void BeginFrame()
    {
        packer.BeginFrame();
        for (int p = 0; p < pages.Count; p++)
        {
            if (pages[p].Id != 0 && packer.LiveOn(p) == 0)
            {
                Unload(pages[p]);
                pages[p] = default;
            }
        }
    }

    /// <summary>
    /// Copies straight-alpha RGBA pixels into a page; false when the raster is too big, or no room can be made without
    /// evicting something pinned or drawn this frame (the caller then uses a texture of its own). Unless
    /// <paramref name="mayOpenPage"/>, it goes only into room free on a page of its kind in use now: a big raster or a
    /// glyph sheet that would open a page of 8 MB costs only its own size in a texture of its own.
    /// </summary>
    public unsafe bool TryAdd(int width, int height, ReadOnlySpan<byte> rgba, bool pinned, out TextureRegion region, out AtlasHandle handle, out int x, out int y, bool mayOpenPage = true)
    {
        region = default;
        handle = default;
        x = y = 0;
        if (width <= 0 || height <= 0 || width > MaxEntrySide || height > MaxEntrySide || rgba.Length < width * height * 4)
            return false;
        int pw = width + 2 * Pad, ph = height + 2 * Pad;
        int evictionsBefore = packer.Evictions;
        bool allocated = packer.TryAllocate(pw, ph, pinned, out handle, out int page, out int px, out int py, mayOpenPage);
        if (packer.Evictions != evictionsBefore)
            freedSinceKept = true;
        if (!allocated)
        {
            if (packer.Evictions != evictionsBefore)
            {
                Version++;
                OverwriteVersion++;
            }
            return false;
        }
        while (pages.Count < packer.PageCount)
            pages.Add(default);
        if (pages[page].Id == 0)
            pages[page] = NewPageTexture();
        Texture2D texture = pages[page];
        // A transparent frame around the pixels keeps bilinear sampling from picking up a neighbour. The frame's four
        // strips come from one shared block of zeros and the pixels go up as they are, so adding allocates nothing.
        fixed (byte* zero = TransparentStrip)
        {
            Raylib_cs.Raylib.UpdateTextureRec(texture, new Rectangle(px, py, pw, Pad), zero);
            Raylib_cs.Raylib.UpdateTextureRec(texture, new Rectangle(px, py + Pad + height, pw, Pad), zero);
            Raylib_cs.Raylib.UpdateTextureRec(texture, new Rectangle(px, py + Pad, Pad, height), zero);
            Raylib_cs.Raylib.UpdateTextureRec(texture, new Rectangle(px + Pad + width, py + Pad, Pad, height), zero);
        }
        fixed (byte* p = rgba)
            Raylib_cs.Raylib.UpdateTextureRec(texture, new Rectangle(px + Pad, py + Pad, width, height), p);
        Version++;
        if (freedSinceKept)
            OverwriteVersion++;
        x = px + Pad;
        y = py + Pad;
        const float su = 1f / PageWidth, sv = 1f / PageHeight;
        region = new TextureRegion(texture, x * su, y * sv, (x + width) * su, (y + height) * sv);
        return true;
    }

    /// <summary>Entries of at least this many pixels (an eighth of a page) go into the room of pages in use, never into a page opened for them.</summary>
    public const int LargeEntryPixels = PageWidth * PageHeight / 8;

    /// <summary>True while an entry still holds its pixels (not released, not evicted).</summary>
    public bool IsLive(AtlasHandle handle) => packer.IsLive(handle);

    /// <summary>Marks an entry as drawn this frame, so it is not evicted before the next.</summary>
    public void Touch(AtlasHandle handle) => packer.Touch(handle);

    /// <summary>True when the entry is live and was drawn this frame.</summary>
    public bool UsedThisFrame(AtlasHandle handle) => packer.UsedThisFrame(handle);

    /// <summary>Gives an entry's space back (its holder must not draw from the region any more).</summary>
    public void Release(AtlasHandle handle)
    {
        if (packer.Release(handle))
            freedSinceKept = true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (Texture2D page in pages)
        {
            if (page.Id != 0)
                Unload(page);
        }
        pages.Clear();
    }

    private static unsafe Texture2D NewPageTexture()
    {
        // No pixels are sent: every entry is written with its transparent frame, and nothing outside the
        // entries is ever sampled, so the 8 MB upload of a blank page would only slow the first frame.
        uint id = Rlgl.LoadTexture(null, PageWidth, PageHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = PageWidth, Height = PageHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        TextureMemory.Added(PageWidth, PageHeight);
        return texture;
    }

    private static void Unload(Texture2D page)
    {
        Raylib_cs.Raylib.UnloadTexture(page);
        TextureMemory.Removed(page.Width, page.Height);
    }
}
