namespace Halvane.Engine;

/// <summary>The behaviours of one per-frame phase. Additions and removals are recorded and applied only
/// between walks, so a walk always sees a fixed list; order is the order of first registration.</summary>
internal sealed class PhaseList
{
    public const byte InList = 1;
    public const byte PendingAdd = 2;
    public const byte PendingRemove = 4;

    private readonly int slot;
    // Sized as the list is, so the first joins of a world do not grow it mid-play.
    private readonly List<Behaviour> adds = new(64);
    private Behaviour[] items = new Behaviour[64];
    private int count;
    private bool removals;

    public PhaseList(int slot) => this.slot = slot;

    public int Count => count;

    public Behaviour this[int index] => items[index];

    /// <summary>True when the behaviour left the list during the current walk (it is skipped).</summary>
    public bool IsLeaving(Behaviour b) => (b.ListState[slot] & PendingRemove) != 0;

    public void Add(Behaviour b)
    {
        ref var s = ref b.ListState[slot];
        if ((s & PendingRemove) != 0)
        {
            s &= unchecked((byte)~PendingRemove);
            return;
        }
        if ((s & (InList | PendingAdd)) != 0)
        {
            return;
        }
        s |= PendingAdd;
        adds.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref var s = ref b.ListState[slot];
        if ((s & PendingAdd) != 0)
        {
            s &= unchecked((byte)~PendingAdd);
            return;
        }
        if ((s & InList) != 0 && (s & PendingRemove) == 0)
        {
            s |= PendingRemove;
            removals = true;
        }
    }

    /// <summary>Applies recorded changes; called before a walk, never during one.</summary>
    public void Apply()
    {
        if (removals)
        {
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                var b = items[i];
                ref var s = ref b.ListState[slot];
                if ((s & PendingRemove) != 0)
                {
                    s = 0;
                    continue;
                }
                items[kept++] = b;
            }
            Array.Clear(items, kept, count - kept);
            count = kept;
            removals = false;
        }
        if (adds.Count == 0)
        {
            return;
        }
        for (var i = 0; i < adds.Count; i++)
        {
            var b = adds[i];
            ref var s = ref b.ListState[slot];
            if ((s & PendingAdd) == 0)
            {
                continue;
            }
            s = InList;
            if (count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
            }
            items[count++] = b;
        }
        adds.Clear();
    }
}
