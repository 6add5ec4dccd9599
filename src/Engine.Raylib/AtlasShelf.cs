namespace Halvane.Engine.Raylib;

/// <summary>A row of an atlas page: a run of slots from x = 0, used or free; the tail after them is free.</summary>
internal sealed class AtlasShelf(int y, int height)
{
    private readonly List<Slot> _slots = new();

    public int Y { get; } = y;
    public int Height { get; } = height;
    public bool IsEmpty => _slots.Count == 0;
    private int End => _slots.Count == 0 ? 0 : _slots[^1].X + _slots[^1].W;

    // A free slot wide enough (index), or the tail (index = slot count).
    public bool TryFind(int w, int pageSize, out int slot)
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Id < 0 && _slots[i].W >= w)
            {
                slot = i;
                return true;
            }
        }
        slot = _slots.Count;
        return End + w <= pageSize;
    }

    public int Take(int slot, int w, int id)
    {
        if (slot == _slots.Count)
        {
            int x = End;
            _slots.Add(new Slot(x, w, id));
            return x;
        }
        Slot free = _slots[slot];
        _slots[slot] = new Slot(free.X, w, id);
        if (free.W > w)
            _slots.Insert(slot + 1, new Slot(free.X + w, free.W - w, -1));
        return free.X;
    }

    public void Give(int x)
    {
        int i = IndexAt(x);
        _slots[i] = _slots[i] with { Id = -1 };
        if (i + 1 < _slots.Count && _slots[i + 1].Id < 0)
        {
            _slots[i] = _slots[i] with { W = _slots[i].W + _slots[i + 1].W };
            _slots.RemoveAt(i + 1);
        }
        if (i > 0 && _slots[i - 1].Id < 0)
        {
            _slots[i - 1] = _slots[i - 1] with { W = _slots[i - 1].W + _slots[i].W };
            _slots.RemoveAt(i);
            i--;
        }
        // A free run at the end is just tail.
        if (i == _slots.Count - 1)
            _slots.RemoveAt(i);
    }

    public int RoomIfFreed(int x, int pageSize)
    {
        int i = IndexAt(x);
        int from = i > 0 && _slots[i - 1].Id < 0 ? _slots[i - 1].X : _slots[i].X;
        int next = i + 1 < _slots.Count && _slots[i + 1].Id < 0 ? i + 2 : i + 1;
        int to = next >= _slots.Count ? pageSize : _slots[next].X;
        return to - from;
    }

    private int IndexAt(int x)
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].X == x)
                return i;
        }
        throw new InvalidOperationException("no slot starts there");
    }

    private readonly record struct Slot(int X, int W, int Id);
}
