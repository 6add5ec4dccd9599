/*
 * Turns a world's object tree into flat draw lists. Each collect call walks the tree from the
 * roots, parents before children, writes one sort key per component found into a static buffer,
 * sorts the used part and copies it into the caller's list. The buffers, their counts and the
 * hierarchy counter are shared by all calls, so two collections must not overlap, whether on two
 * threads or one inside the other.
 */
namespace Halvane.Engine;

/// <summary>
/// The order the renderer draws in, gathered from a world without allocating once its buffers
/// have grown: world renderers by sorting group, sorting order, then hierarchy; canvases by sorting
/// order, then hierarchy. Only active, enabled, not destroyed components are collected.
/// </summary>
public static class RenderOrder
{
    /// <summary>
    /// Grows by doubling when full and keeps its size afterwards; only the first RendererCount
    /// slots are meaningful during a collection.
    /// </summary>
    static RendererSortKey[] Renderers = new RendererSortKey[64];
    static CanvasSortKey[] Canvases = new CanvasSortKey[8];
    static int RendererCount;
    static int CanvasCount;
    /// <summary>
    /// Restarts at 0 for each collection and goes up by one per active object visited, so a lower
    /// number means earlier in the walk.
    /// </summary>
    static int HierarchyIndex;
    static readonly Comparison<RendererSortKey> ByRendererKey = CompareRenderers;
    static readonly Comparison<CanvasSortKey> ByCanvasKey = CompareCanvases;

    /// <summary>Fills <paramref name="into"/> (cleared first) with the sprite renderers that have a sprite, in draw order.</summary>
    public static void CollectSprites(World world, List<SpriteRenderer> into)
    {
        into.Clear();
        GatherRenderers(world);
        for (int i = 0; i < RendererCount; i++)
        {
            if (Renderers[i].Renderer is SpriteRenderer { Sprite: not null } sprite)
            {
                into.Add(sprite);
            }

            // Cleared even when the renderer was skipped above, so the static buffer does not keep
            // a world's components alive between collections.
            Renderers[i].Renderer = null!;
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every world renderer, in draw order.</summary>
    public static void CollectRenderers(World world, List<WorldRenderer> into)
    {
        into.Clear();
        GatherRenderers(world);
        for (int i = 0; i < RendererCount; i++)
        {
            into.Add(Renderers[i].Renderer);
            Renderers[i].Renderer = null!;
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the canvases in draw order (last on top).</summary>
    public static void CollectCanvases(World world, List<Canvas> into)
    {
        into.Clear();
        CanvasCount = 0;
        HierarchyIndex = 0;
        IReadOnlyList<SceneObject> roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            WalkCanvases(roots[i].Transform);
        }

        // Span sorting is not stable, so the hierarchy index inside the key is what keeps canvases
        // of equal order in hierarchy order.
        Canvases.AsSpan(0, CanvasCount).Sort(ByCanvasKey);
        for (int i = 0; i < CanvasCount; i++)
        {
            into.Add(Canvases[i].Canvas);
            Canvases[i].Canvas = null!;
        }
    }

    static void GatherRenderers(World world)
    {
        RendererCount = 0;
        HierarchyIndex = 0;
        IReadOnlyList<SceneObject> roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            WalkRenderers(roots[i].Transform, null, 0);
        }

        Renderers.AsSpan(0, RendererCount).Sort(ByRendererKey);
    }

    static void WalkRenderers(Transform t, SortingGroup? group, int groupIndex)
    {
        SceneObject o = t.SceneObject;
        // An inactive or destroyed object hides its whole subtree and takes no index; a disabled
        // component, by contrast, drops only itself and the children are still walked.
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        int index = HierarchyIndex++;
        IReadOnlyList<Component> components = o.Components;
        if (group is null)
        {
            // Only the outermost group counts: nested groups sort inside it like plain renderers.
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is SortingGroup { Enabled: true } g)
                {
                    // Set before the renderers below are read, so a group also covers renderers on
                    // its own object. The change is to this call's parameters, so it reaches the
                    // children but not the siblings.
                    group = g;
                    groupIndex = index;
                    break;
                }
            }
        }

        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is WorldRenderer { Enabled: true, IsDestroyed: false } r)
            {
                if (RendererCount == Renderers.Length)
                {
                    Array.Resize(ref Renderers, Renderers.Length * 2);
                }

                // A group of order 5 at index 3 gives a child renderer of order -2 at index 4 the
                // key (5, 3, -2, 4). A plain renderer of order 5 at index 2 gets (5, 2, 0, 0) and
                // draws before the whole group. Members share the first two numbers, so no outside
                // renderer can land between them.
                Renderers[RendererCount++] = group is null
                    ? new RendererSortKey(r, r.SortingOrder, index, 0, 0)
                    : new RendererSortKey(r, group.SortingOrder, groupIndex, r.SortingOrder, index);
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            WalkRenderers(t.GetChild(i), group, groupIndex);
        }
    }

    static void WalkCanvases(Transform t)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        int index = HierarchyIndex++;
        if (o.GetComponent<Canvas>() is { Enabled: true, IsDestroyed: false } canvas)
        {
            if (CanvasCount == Canvases.Length)
            {
                Array.Resize(ref Canvases, Canvases.Length * 2);
            }

            // A canvas below another canvas gets a key of its own and is sorted by its own order,
            // not kept next to its parent.
            Canvases[CanvasCount++] = new CanvasSortKey(canvas, canvas.SortingOrder, index);
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            WalkCanvases(t.GetChild(i));
        }
    }

    /// <summary>
    /// Compares the unit first and looks inside it only when both renderers share a unit. CompareTo
    /// is used because subtracting extreme orders could overflow and flip the sign.
    /// </summary>
    static int CompareRenderers(RendererSortKey a, RendererSortKey b)
    {
        int c = a.UnitOrder.CompareTo(b.UnitOrder);
        if (c != 0)
        {
            return c;
        }

        c = a.UnitIndex.CompareTo(b.UnitIndex);
        if (c != 0)
        {
            return c;
        }

        c = a.InnerOrder.CompareTo(b.InnerOrder);
        return c != 0 ? c : a.InnerIndex.CompareTo(b.InnerIndex);
    }

    static int CompareCanvases(CanvasSortKey a, CanvasSortKey b)
    {
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }
}
