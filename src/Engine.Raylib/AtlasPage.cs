namespace Halvane.Engine.Raylib;

/// <summary>One page of an <see cref="AtlasPacker"/>: rows of entries, counted live and pinned.</summary>
internal sealed class AtlasPage
{
    private readonly List<AtlasShelf> _shelves = new();

    public int Live, Pinned;

    public int ShelfY(int shelf) => _shelves[shelf].Y;

    public bool TryFind(int w, int h, int pageSize, out int shelf, out int slot)
    {
        shelf = slot = -1;
        int bestWaste = int.MaxValue;
        for (int s = 0; s < _shelves.Count; s++)
        {
            AtlasShelf row = _shelves[s];
            int waste = row.Height - h;
            if (waste < 0 || waste >= bestWaste || !row.TryFind(w, pageSize, out int found))
                continue;
            (shelf, slot, bestWaste) = (s, found, waste);
        }
        int top = _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height;
        // A row much taller than the entry wastes its height; a new row of its own is better while there is room.
        bool newRow = top + h <= pageSize && w <= pageSize;
        if (shelf >= 0 && (bestWaste <= h || !newRow))
            return true;
        if (!newRow)
            return false;
        _shelves.Add(new AtlasShelf(top, h));
        shelf = _shelves.Count - 1;
        slot = 0;
        return true;
    }

    public int Take(int shelf, int slot, int w, int id) => _shelves[shelf].Take(slot, w, id);

    public void Give(int shelf, int x)
    {
        _shelves[shelf].Give(x);
        // Empty rows at the bottom go, so a taller row can take their place.
        while (_shelves.Count > 0 && _shelves[^1].IsEmpty)
            _shelves.RemoveAt(_shelves.Count - 1);
    }

    public int RoomIfFreed(int shelf, int x, int h, int pageSize) =>
        _shelves[shelf].Height >= h ? _shelves[shelf].RoomIfFreed(x, pageSize) : 0;
}
