namespace Halvane.Engine.Raylib;

/// <summary>One page of an <see cref="AtlasPacker"/>: rows of entries, counted live and pinned.</summary>
internal sealed class AtlasPage
{
    // Room for the rows of a page packed with small rasters, so adding a row in play grows no list.
    private const int StartRows = 64;
    private readonly List<AtlasShelf> shelves = new(StartRows);
    // Rows that went, kept for the next new row: packing in play makes no new ones.
    private readonly Stack<AtlasShelf> spare = new(StartRows);

    public int Live, Pinned;

    public AtlasPage()
    {
        // The rows a page usually holds are made with it, before play, not when a level's rasters go in.
        for (int r = 0; r < StartRows / 2; r++)
            spare.Push(new AtlasShelf());
    }

    public int ShelfY(int shelf) => shelves[shelf].Y;

    public bool TryFind(int w, int h, int pageWidth, int pageHeight, out int shelf, out int slot)
    {
        shelf = slot = -1;
        int bestWaste = int.MaxValue;
        for (int s = 0; s < shelves.Count; s++)
        {
            AtlasShelf row = shelves[s];
            int waste = row.Height - h;
            if (waste < 0 || waste >= bestWaste || !row.TryFind(w, pageWidth, out int found))
                continue;
            (shelf, slot, bestWaste) = (s, found, waste);
        }
        int top = shelves.Count == 0 ? 0 : shelves[^1].Y + shelves[^1].Height;
        // A row much taller than the entry wastes its height; a new row of its own is better while there is room.
        bool newRow = top + h <= pageHeight && w <= pageWidth;
        if (shelf >= 0 && (bestWaste <= h || !newRow))
            return true;
        if (!newRow)
        {
            // The bottom row can grow into the free rows below it: a taller entry goes beside the ones there
            // instead of onto a page of its own.
            if (shelves.Count == 0 || shelves[^1].Y + h > pageHeight || !shelves[^1].TryFind(w, pageWidth, out slot))
                return false;
            shelves[^1].GrowTo(h);
            shelf = shelves.Count - 1;
            return true;
        }
        AtlasShelf added = spare.Count > 0 ? spare.Pop() : new AtlasShelf();
        added.Reset(top, h);
        shelves.Add(added);
        shelf = shelves.Count - 1;
        slot = 0;
        return true;
    }

    public int Take(int shelf, int slot, int w, int id) => shelves[shelf].Take(slot, w, id);

    public void Give(int shelf, int x)
    {
        shelves[shelf].Give(x);
        // Empty rows at the bottom go, so a taller row can take their place.
        while (shelves.Count > 0 && shelves[^1].IsEmpty)
        {
            spare.Push(shelves[^1]);
            shelves.RemoveAt(shelves.Count - 1);
        }
    }

    public int RoomIfFreed(int shelf, int x, int h, int pageWidth) =>
        shelves[shelf].Height >= h ? shelves[shelf].RoomIfFreed(x, pageWidth) : 0;
}
