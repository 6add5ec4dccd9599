namespace Halvane.Engine.Raylib;

/// <summary>
/// Where the atlas's entries sit on its pages, without any pixels: shelf packing with freed space reused.
/// Pinned entries (glyph sheets, the white block) stay until released. When nothing fits, an entry that is
/// not pinned and not used this frame is evicted to make room, so nothing a frame already drew from is
/// ever handed to someone else while that frame is recorded; holders learn of it through <see cref="IsLive"/>.
/// </summary>
internal sealed class AtlasPacker
{
    // Room for every page and for the entries of a busy level from the start (about 40 KB), so the rasters a
    // level adds in play grow no array, and a page opened in play is one made here.
    private const int StartEntries = 1024;
    private readonly List<AtlasPage> pages;
    private readonly AtlasPage[] madePages;
    private Entry[] entries = new Entry[StartEntries];
    private readonly Stack<int> freeIds = new(StartEntries);
    private int idCount;
    private int nextSerial = 1;

    /// <summary>Packs into pages of <paramref name="pageSize"/> square pixels, at most <paramref name="maxPages"/> of them.</summary>
    public AtlasPacker(int pageSize, int maxPages)
        : this(pageSize, pageSize, maxPages)
    {
    }

    /// <summary>Packs into pages of <paramref name="pageWidth"/> × <paramref name="pageHeight"/> pixels, at most <paramref name="maxPages"/> of them.</summary>
    public AtlasPacker(int pageWidth, int pageHeight, int maxPages)
    {
        PageWidth = pageWidth;
        PageHeight = pageHeight;
        MaxPages = maxPages;
        pages = new List<AtlasPage>(maxPages);
        madePages = new AtlasPage[maxPages];
        for (int p = 0; p < maxPages; p++)
            madePages[p] = new AtlasPage();
    }

    /// <summary>Width of a page in pixels.</summary>
    public int PageWidth { get; }

    /// <summary>Height of a page in pixels.</summary>
    public int PageHeight { get; }

    /// <summary>Most pages that will be made.</summary>
    public int MaxPages { get; }

    /// <summary>Pages made so far (as needed; a page stays in the list when it empties, and is filled again first).</summary>
    public int PageCount => pages.Count;

    /// <summary>Live entries on a page; a page with none holds no pixels anyone draws.</summary>
    public int LiveOn(int page) => pages[page].Live;

    /// <summary>The current frame; entries used in it are never evicted.</summary>
    public long Frame { get; private set; } = 1;

    /// <summary>Entries evicted so far to make room.</summary>
    public int Evictions { get; private set; }


    /// <summary>Live entries.</summary>
    public int LiveCount { get; private set; }

    /// <summary>Starts a new frame: what was used in the last one may be evicted from now on.</summary>
    public void BeginFrame() => Frame++;

    /// <summary>
    /// Finds room for a width × height rectangle (used this frame); false when it cannot fit without evicting something
    /// pinned or used this frame. Unless <paramref name="mayOpenPage"/>, only the free room of pages of its kind that hold
    /// entries now is used: no page is opened (or filled again once emptied) for it, and nothing is evicted.
    /// </summary>
    public bool TryAllocate(int width, int height, bool pinned, out AtlasHandle handle, out int page, out int x, out int y, bool mayOpenPage = true)
    {
        handle = default;
        page = x = y = 0;
        if (width <= 0 || height <= 0 || width > PageWidth || height > PageHeight)
            return false;
        int p = mayOpenPage ? PlaceWithoutEvicting(width, height, pinned, out int shelf, out int slot) : PlaceInHeldPage(width, height, pinned, out shelf, out slot);
        if (p < 0 && mayOpenPage)
            p = PlaceByEvicting(width, height, out shelf, out slot);
        if (p < 0)
            return false;
        handle = Commit(p, shelf, slot, width, height, pinned);
        ref Entry e = ref entries[handle.Id];
        (page, x, y) = (e.Page, e.X, e.Y);
        return true;
    }

    /// <summary>True while the entry still holds its place (not released, not evicted).</summary>
    public bool IsLive(AtlasHandle handle) =>
        handle.Serial != 0 && (uint)handle.Id < (uint)idCount && entries[handle.Id].Serial == handle.Serial;

    /// <summary>Marks a live entry as used this frame, so it is not evicted before the next.</summary>
    public void Touch(AtlasHandle handle)
    {
        if (IsLive(handle))
            entries[handle.Id].LastUsed = Frame;
    }

    /// <summary>True when the entry is live and was used this frame.</summary>
    public bool UsedThisFrame(AtlasHandle handle) => IsLive(handle) && entries[handle.Id].LastUsed == Frame;

    /// <summary>Gives the entry's space back; false when it was not live.</summary>
    public bool Release(AtlasHandle handle)
    {
        if (!IsLive(handle))
            return false;
        Free(handle.Id);
        return true;
    }

    /// <summary>Page and rectangle of a live entry.</summary>
    public bool TryGetBounds(AtlasHandle handle, out int page, out int x, out int y, out int width, out int height)
    {
        page = x = y = width = height = 0;
        if (!IsLive(handle))
            return false;
        ref Entry e = ref entries[handle.Id];
        (page, x, y, width, height) = (e.Page, e.X, e.Y, e.W, e.H);
        return true;
    }

    // Pinned entries keep to pages that already hold pinned ones and sprites to the others, so a page of
    // sprites can still be emptied whole when a big one needs the room. A sprite takes the free room of a page of
    // pinned entries before a new page is opened for it, though: a page is 8 MB, and the pinned page (the white
    // block, small glyph sheets) is mostly empty.
    private int PlaceWithoutEvicting(int w, int h, bool pinned, out int shelf, out int slot)
    {
        for (int p = 0; p < pages.Count; p++)
        {
            if (pages[p].Live == 0 || (pages[p].Pinned > 0) == pinned)
            {
                if (pages[p].TryFind(w, h, PageWidth, PageHeight, out shelf, out slot))
                    return p;
            }
        }
        if (!pinned)
        {
            int shared = PlaceOnOtherKind(w, h, pinned, out shelf, out slot);
            if (shared >= 0)
                return shared;
        }
        if (pages.Count < MaxPages)
        {
            pages.Add(madePages[pages.Count]);
            int p = pages.Count - 1;
            if (pages[p].TryFind(w, h, PageWidth, PageHeight, out shelf, out slot))
                return p;
        }
        return PlaceOnOtherKind(w, h, pinned, out shelf, out slot);
    }

    private int PlaceOnOtherKind(int w, int h, bool pinned, out int shelf, out int slot)
    {
        for (int p = 0; p < pages.Count; p++)
        {
            if (pages[p].Live > 0 && (pages[p].Pinned > 0) != pinned && pages[p].TryFind(w, h, PageWidth, PageHeight, out shelf, out slot))
                return p;
        }
        shelf = slot = -1;
        return -1;
    }

    private int PlaceInHeldPage(int w, int h, bool pinned, out int shelf, out int slot)
    {
        for (int p = 0; p < pages.Count; p++)
        {
            if (pages[p].Live > 0 && (pages[p].Pinned > 0) == pinned && pages[p].TryFind(w, h, PageWidth, PageHeight, out shelf, out slot))
                return p;
        }
        shelf = slot = -1;
        return -1;
    }

    private int PlaceByEvicting(int w, int h, out int shelf, out int slot)
    {
        shelf = slot = -1;
        // The least recently used entry whose space (with the free space beside it) takes the new one on its own.
        int best = -1;
        for (int id = 0; id < idCount; id++)
        {
            ref Entry e = ref entries[id];
            if (e.Serial == 0 || e.Pinned || e.LastUsed >= Frame || (best >= 0 && e.LastUsed >= entries[best].LastUsed))
                continue;
            if (pages[e.Page].RoomIfFreed(e.Shelf, e.X, h, PageWidth) >= w)
                best = id;
        }
        if (best >= 0)
        {
            int p = entries[best].Page;
            Evict(best);
            if (pages[p].TryFind(w, h, PageWidth, PageHeight, out shelf, out slot))
                return p;
        }
        // Otherwise a whole page without pinned entries or anything used this frame: the one used longest ago.
        int page = -1;
        long pageUse = long.MaxValue;
        for (int p = 0; p < pages.Count; p++)
        {
            if (pages[p].Pinned > 0)
                continue;
            long newest = NewestUse(p);
            if (newest < Frame && newest < pageUse)
                (page, pageUse) = (p, newest);
        }
        if (page < 0)
            return -1;
        for (int id = 0; id < idCount; id++)
        {
            if (entries[id].Serial != 0 && entries[id].Page == page)
                Evict(id);
        }
        return pages[page].TryFind(w, h, PageWidth, PageHeight, out shelf, out slot) ? page : -1;
    }

    private long NewestUse(int page)
    {
        long newest = 0;
        for (int id = 0; id < idCount; id++)
        {
            if (entries[id].Serial != 0 && entries[id].Page == page)
                newest = Math.Max(newest, entries[id].LastUsed);
        }
        return newest;
    }

    private AtlasHandle Commit(int page, int shelf, int slot, int w, int h, bool pinned)
    {
        int id;
        if (freeIds.Count > 0)
        {
            id = freeIds.Pop();
        }
        else
        {
            if (idCount == entries.Length)
                Array.Resize(ref entries, entries.Length * 2);
            id = idCount++;
        }
        AtlasPage state = pages[page];
        int x = state.Take(shelf, slot, w, id);
        int serial = nextSerial++;
        if (nextSerial == int.MaxValue)
            nextSerial = 1;
        entries[id] = new Entry { Serial = serial, Pinned = pinned, LastUsed = Frame, Page = page, Shelf = shelf, X = x, Y = state.ShelfY(shelf), W = w, H = h };
        state.Live++;
        if (pinned)
            state.Pinned++;
        LiveCount++;
        return new AtlasHandle(id, serial);
    }

    private void Evict(int id)
    {
        Evictions++;
        Free(id);
    }

    private void Free(int id)
    {
        ref Entry e = ref entries[id];
        AtlasPage state = pages[e.Page];
        state.Give(e.Shelf, e.X);
        state.Live--;
        if (e.Pinned)
            state.Pinned--;
        LiveCount--;
        e = default;
        freeIds.Push(id);
    }

    private struct Entry
    {
        public int Serial; // 0: free
        public bool Pinned;
        public long LastUsed;
        public int Page, Shelf, X, Y, W, H;
    }
}
