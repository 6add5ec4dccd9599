using System.Numerics;

namespace Halvane.Engine;

/// <summary>Shared steps of the layout components: which children take part and how one is placed.</summary>
internal static class LayoutPlacement
{
    static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>True when the child is active and not marked to be ignored.</summary>
    public static bool TakesPart(Transform child, out RectTransform rect, out LayoutElement? element)
    {
        rect = null!;
        element = null;
        if (!child.SceneObject.ActiveSelf || child.SceneObject.IsDestroyed || child is not RectTransform r)
        {
            return false;
        }

        element = child.GetComponent<LayoutElement>();
        if (element is { Enabled: true, IgnoreLayout: true })
        {
            return false;
        }

        rect = r;
        return true;
    }

    /// <summary>The child's size as the layout sees it: preferred sizes where set, else its current rect.</summary>
    public static Vector2 Measure(RectTransform rect, LayoutElement? element)
    {
        Rect r = rect.Rect;
        float w = element is { Enabled: true, PreferredWidth: >= 0f } ? element.PreferredWidth : r.Width;
        float h = element is { Enabled: true, PreferredHeight: >= 0f } ? element.PreferredHeight : r.Height;
        return new Vector2(w, h);
    }

    /// <summary>
    /// Puts the child's rect at <paramref name="left"/>/<paramref name="top"/> measured from the
    /// parent rect's top-left corner (top grows downward), anchoring it there.
    /// </summary>
    public static void Place(RectTransform child, float left, float top, Vector2 size)
    {
        if (child.AnchorMin != TopLeft)
        {
            child.AnchorMin = TopLeft;
        }

        if (child.AnchorMax != TopLeft)
        {
            child.AnchorMax = TopLeft;
        }

        if (child.SizeDelta != size)
        {
            child.SizeDelta = size;
        }

        Vector2 pivot = child.Pivot;
        var position = new Vector2(left + (pivot.X * size.X), -(top + ((1f - pivot.Y) * size.Y)));
        if (child.AnchoredPosition != position)
        {
            child.AnchoredPosition = position;
        }
    }

    /// <summary>Sets the rect's size on one axis, keeping its anchors, when it differs.</summary>
    public static void Resize(RectTransform rect, RectAxis axis, float size)
    {
        Vector2 current = rect.Size;
        if ((axis == RectAxis.Horizontal ? current.X : current.Y) != size)
        {
            rect.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}
