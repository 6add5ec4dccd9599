namespace Halvane.Engine;

/// <summary>
/// The order the renderer draws in, gathered from a world without allocating once its buffers
/// have grown: world renderers by sorting group, sorting order, then hierarchy; canvases by sorting
/// order, then hierarchy. Only active, enabled, not destroyed components are collected.
/// </summary>
public static class RenderOrder
{
    static RendererSortKey[] renderers = new RendererSortKey[64];
    static CanvasSortKey[] canvases = new CanvasSortKey[8];
    static int rendererCount;
    static int canvasCount;
    static int hierarchyIndex;
    static readonly Comparison<RendererSortKey> ByRendererKey = CompareRenderers;
    static readonly Comparison<CanvasSortKey> ByCanvasKey = CompareCanvases;

    /// <summary>Fills <paramref name="into"/> (cleared first) with the sprite renderers that have a sprite, in draw order.</summary>
    public static void CollectSprites(World world, List<SpriteRenderer> into)
    {
        into.Clear();
        GatherRenderers(world);
        for (int i = 0; i < rendererCount; i++)
        {
            if (renderers[i].Renderer is SpriteRenderer { Sprite: not null } sprite)
            {
                into.Add(sprite);
            }

            renderers[i].Renderer = null!;
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every world renderer, in draw order.</summary>
    public static void CollectRenderers(World world, List<WorldRenderer> into)
    {
        into.Clear();
        GatherRenderers(world);
        for (int i = 0; i < rendererCount; i++)
        {
            into.Add(renderers[i].Renderer);
            renderers[i].Renderer = null!;
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the canvases in draw order (last on top).</summary>
    public static void CollectCanvases(World world, List<Canvas> into)
    {
        into.Clear();
        canvasCount = 0;
        hierarchyIndex = 0;
        IReadOnlyList<SceneObject> roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            WalkCanvases(roots[i].Transform);
        }

        canvases.AsSpan(0, canvasCount).Sort(ByCanvasKey);
        for (int i = 0; i < canvasCount; i++)
        {
            into.Add(canvases[i].Canvas);
            canvases[i].Canvas = null!;
        }
    }

    static void GatherRenderers(World world)
    {
        rendererCount = 0;
        hierarchyIndex = 0;
        IReadOnlyList<SceneObject> roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            WalkRenderers(roots[i].Transform, null, 0);
        }

        renderers.AsSpan(0, rendererCount).Sort(ByRendererKey);
    }

    static void WalkRenderers(Transform t, SortingGroup? group, int groupIndex)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        int index = hierarchyIndex++;
        IReadOnlyList<Component> components = o.Components;
        if (group is null)
        {
            // Only the outermost group counts: nested groups sort inside it like plain renderers.
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is SortingGroup { Enabled: true } g)
                {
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
                if (rendererCount == renderers.Length)
                {
                    Array.Resize(ref renderers, renderers.Length * 2);
                }

                renderers[rendererCount++] = group is null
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

        int index = hierarchyIndex++;
        if (o.GetComponent<Canvas>() is { Enabled: true, IsDestroyed: false } canvas)
        {
            if (canvasCount == canvases.Length)
            {
                Array.Resize(ref canvases, canvases.Length * 2);
            }

            canvases[canvasCount++] = new CanvasSortKey(canvas, canvas.SortingOrder, index);
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            WalkCanvases(t.GetChild(i));
        }
    }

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
