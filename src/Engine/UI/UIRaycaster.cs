using System.Numerics;

namespace Halvane.Engine;

/// <summary>
/// Finds the topmost UI raycast target under a screen point: canvases from the top of the draw
/// order down, and inside a canvas later siblings and deeper objects first (they are drawn on top).
/// Inactive objects, disabled graphics, graphics with <see cref="Graphic.RaycastTarget"/> off,
/// groups that let rays through and points outside a <see cref="Mask"/> are skipped.
/// </summary>
public sealed class UIRaycaster
{
    // Room for every canvas the game shows at once, so a popup that brings one grows nothing in play.
    readonly List<Canvas> canvases = new(32);

    /// <summary>The object carrying the topmost hit graphic, or null when the point hits no UI.</summary>
    public SceneObject? Raycast(World world, Vector2 screen)
    {
        RenderOrder.CollectCanvases(world, canvases);
        SceneObject? hit = null;
        for (int i = canvases.Count - 1; i >= 0 && hit is null; i--)
        {
            Canvas canvas = canvases[i];
            if (canvas.RectTransform is not { } root || (!canvas.IsRoot && !AncestorsLetThrough(root, screen)))
            {
                continue;
            }

            canvas.Refresh();
            Vector3 world3 = UIGeometry.ScreenToWorld(root, screen);
            hit = HitTree(root, world3, true);
        }

        canvases.Clear();
        return hit;
    }

    static SceneObject? HitTree(Transform t, Vector3 point, bool canvasRoot)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return null;
        }

        // A nested canvas is its own layer, hit-tested in its own turn (a disabled one is plain content, as drawn).
        if (!canvasRoot && o.GetComponent<Canvas>() is { Enabled: true })
        {
            return null;
        }

        if (o.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false })
        {
            return null;
        }

        RectTransform? rect = t as RectTransform;
        if (rect is not null && o.GetComponent<Mask>() is { Enabled: true } && !Inside(rect, point))
        {
            return null;
        }

        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            if (HitTree(t.GetChild(i), point, false) is { } hit)
            {
                return hit;
            }
        }

        return rect is not null && IsTarget(o, rect, point) ? o : null;
    }

    static bool IsTarget(SceneObject o, RectTransform rect, Vector3 point)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true, IsDestroyed: false })
            {
                return Inside(rect, point);
            }
        }

        return false;
    }

    static bool Inside(RectTransform rect, Vector3 point)
    {
        Vector3 local = rect.InverseTransformPoint(point);
        return rect.Rect.Contains(new Vector2(local.X, local.Y));
    }

    // A nested canvas still sits inside its parents' groups and masks.
    static bool AncestorsLetThrough(RectTransform canvasRoot, Vector2 screen)
    {
        for (Transform? t = canvasRoot.Parent; t != null; t = t.Parent)
        {
            if (t.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false })
            {
                return false;
            }

            if (t is RectTransform rect && t.GetComponent<Mask>() is { Enabled: true } && !UIGeometry.Contains(rect, screen))
            {
                return false;
            }
        }

        return true;
    }
}
