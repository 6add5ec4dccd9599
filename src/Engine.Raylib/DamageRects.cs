namespace Halvane.Engine.Raylib;

/// <summary>
/// The parts of the window a frame has to draw again: a few rectangles, merged as they are added so that
/// scattered changes (a pulsing logo, a caption, a drifting cloud) stay apart while neighbours share one.
/// </summary>
internal sealed class DamageRects
{
    /// <summary>At most this many rectangles are kept; one more merges the two that join most cheaply.</summary>
    public const int Max = 8;

    // Merging two rectangles that would add fewer pixels than this is cheaper than a pass of its own.
    private const long MergeSlack = 64 * 64;

    private readonly PixelRect[] rects = new PixelRect[Max + 1];

    /// <summary>Rectangles held (they may overlap a little; each is drawn whole).</summary>
    public int Count { get; private set; }

    /// <summary>The rectangle at an index below <see cref="Count"/>.</summary>
    public PixelRect this[int index] => rects[index];

    /// <summary>Pixels covered, counting overlaps twice.</summary>
    public long Area
    {
        get
        {
            long area = 0;
            for (int i = 0; i < Count; i++)
                area += rects[i].Area;
            return area;
        }
    }

    /// <summary>Forgets every rectangle.</summary>
    public void Clear() => Count = 0;

    /// <summary>Adds the pixels of a rectangle (an empty one adds nothing).</summary>
    public void Add(PixelRect r)
    {
        if (r.IsEmpty)
            return;
        // Already held whole: folding it into a neighbour first would only grow that one for nothing.
        for (int i = 0; i < Count; i++)
        {
            if (rects[i].Contains(r))
                return;
        }
        // Fold in everything this one overlaps or nearly touches, again after each fold since the union grew.
        for (int i = 0; i < Count; i++)
        {
            PixelRect u = rects[i].Union(r);
            if (rects[i].Contains(r))
                return;
            if (u.Area <= rects[i].Area + r.Area + MergeSlack)
            {
                r = u;
                RemoveAt(i);
                i = -1;
            }
        }
        rects[Count++] = r;
        if (Count > Max)
            MergeCheapestPair();
    }

    private void MergeCheapestPair()
    {
        int a = 0, b = 1;
        long best = long.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            for (int j = i + 1; j < Count; j++)
            {
                long growth = rects[i].Union(rects[j]).Area - rects[i].Area - rects[j].Area;
                if (growth < best)
                    (best, a, b) = (growth, i, j);
            }
        }
        PixelRect merged = rects[a].Union(rects[b]);
        RemoveAt(b);
        RemoveAt(a);
        // Going in again lets the bigger rectangle swallow others it now overlaps.
        Add(merged);
    }

    private void RemoveAt(int index)
    {
        Count--;
        for (int i = index; i < Count; i++)
            rects[i] = rects[i + 1];
    }
}
