namespace Halvane.Engine.Raylib;

/// <summary>A row of an atlas page: a run of slots from x = 0, used or free; the tail after them is free.</summary>
internal sealed class AtlasShelf
{
    // Room for a row of many small rasters with the free runs between them, so taking a slot in play grows nothing.
    private readonly List<Slot> slots = new(64);

    public int Y { get; private set; }
    public int Height { get; private set; }
    public bool IsEmpty => slots.Count == 0;
    private int End => slots.Count == 0 ? 0 : slots[^1].X + slots[^1].W;

    // A free slot wide enough (index), or the tail (index = slot count).
    public bool TryFind(int w, int pageSize, out int slot)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].Id < 0 && slots[i].W >= w)
            {
                slot = i;
                return true;
            }
        }
        slot = slots.Count;
        return End + w <= pageSize;
    }

    /// <summary>Makes this an empty row at <paramref name="y"/>, <paramref name="height"/> tall (a new row, or one that went and is used again).</summary>
    public void Reset(int y, int height)
    {
        slots.Clear();
        Y = y;
        Height = height;
    }

    // Only for the bottom row of a page: nothing lies below it.
    public void GrowTo(int h) => Height = Math.Max(Height, h);

    public int Take(int slot, int w, int id)
    {
        if (slot == slots.Count)
        {
            int x = End;
            slots.Add(new Slot(x, w, id));
            return x;
        }
        Slot free = slots[slot];
        slots[slot] = new Slot(free.X, w, id);
        if (free.W > w)
            slots.Insert(slot + 1, new Slot(free.X + w, free.W - w, -1));
        return free.X;
    }

    public void Give(int x)
    {
        int i = IndexAt(x);
        slots[i] = slots[i] with { Id = -1 };
        if (i + 1 < slots.Count && slots[i + 1].Id < 0)
        {
            slots[i] = slots[i] with { W = slots[i].W + slots[i + 1].W };
            slots.RemoveAt(i + 1);
        }
        if (i > 0 && slots[i - 1].Id < 0)
        {
            slots[i - 1] = slots[i - 1] with { W = slots[i - 1].W + slots[i].W };
            slots.RemoveAt(i);
            i--;
        }
        // A free run at the end is just tail.
        if (i == slots.Count - 1)
            slots.RemoveAt(i);
    }

    public int RoomIfFreed(int x, int pageSize)
    {
        int i = IndexAt(x);
        int from = i > 0 && slots[i - 1].Id < 0 ? slots[i - 1].X : slots[i].X;
        int next = i + 1 < slots.Count && slots[i + 1].Id < 0 ? i + 2 : i + 1;
        int to = next >= slots.Count ? pageSize : slots[next].X;
        return to - from;
    }

    private int IndexAt(int x)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].X == x)
                return i;
        }
        throw new InvalidOperationException("no slot starts there");
    }

    private readonly record struct Slot(int X, int W, int Id);
}
