using System.Numerics;

namespace Halvane.Engine;

/// <summary>A transform for UI: a rectangle placed by anchors on the parent's rectangle, a pivot, an anchored position and a size delta.</summary>
/// <remarks>The local position follows from the anchors: the pivot sits at the anchor point (the anchor box
/// interpolated by the pivot) plus <see cref="AnchoredPosition"/>. A RectTransform whose parent is not a
/// RectTransform takes its rect from its own <see cref="SizeDelta"/> and is placed at its anchored position.</remarks>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    internal RectTransform()
    {
    }

    /// <summary>Lower-left anchor in 0..1 of the parent's rect.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            anchorMin = value;
            LayoutChanged();
        }
    }

    /// <summary>Upper-right anchor in 0..1 of the parent's rect.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            anchorMax = value;
            LayoutChanged();
        }
    }

    /// <summary>The point of the rect (0..1) that the position refers to and rotation turns about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            pivot = value;
            LayoutChanged();
        }
    }

    /// <summary>Offset of the pivot from the anchor point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            anchoredPosition = value;
            ApplyPosition();
        }
    }

    /// <summary>Size minus the anchor box's size (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            sizeDelta = value;
            LayoutChanged();
        }
    }

    /// <summary>The rect in this node's space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size
    {
        get
        {
            if (Parent is RectTransform p)
            {
                var pr = p.Rect;
                return new Vector2((pr.Width * (anchorMax.X - anchorMin.X)) + sizeDelta.X, (pr.Height * (anchorMax.Y - anchorMin.Y)) + sizeDelta.Y);
            }
            return sizeDelta;
        }
    }

    /// <summary>Writes the world positions of the rect's corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> four)
    {
        if (four.Length < 4)
        {
            throw new ArgumentException("Four corners need a span of four", nameof(four));
        }
        var r = Rect;
        var m = LocalToWorld;
        four[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        four[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        four[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        four[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>Sets the rect's size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var span = AnchorSpan();
        sizeDelta = axis == RectAxis.Horizontal
            ? new Vector2(size - span.X, sizeDelta.Y)
            : new Vector2(sizeDelta.X, size - span.Y);
        LayoutChanged();
    }

    /// <summary>Sets anchors, pivot, anchored position and size delta in one go.</summary>
    public void SetLayout(Vector2 min, Vector2 max, Vector2 newPivot, Vector2 position, Vector2 size)
    {
        anchorMin = min;
        anchorMax = max;
        pivot = newPivot;
        anchoredPosition = position;
        sizeDelta = size;
        LayoutChanged();
    }

    internal void CopyLayoutFrom(RectTransform source) =>
        SetLayout(source.anchorMin, source.anchorMax, source.pivot, source.anchoredPosition, source.sizeDelta);

    private protected override void SetLocalPosition(Vector3 value)
    {
        anchoredPosition = new Vector2(value.X, value.Y) - AnchorPoint();
        SetRawLocalPosition(new Vector3(AnchorPoint() + anchoredPosition, value.Z));
    }

    private protected override void ParentChanged() => LayoutChanged();

    /// <summary>The pivot's place in the parent's space before the anchored offset.</summary>
    private Vector2 AnchorPoint()
    {
        if (Parent is not RectTransform p)
        {
            return Vector2.Zero;
        }
        var pr = p.Rect;
        var min = new Vector2(pr.X + (pr.Width * anchorMin.X), pr.Y + (pr.Height * anchorMin.Y));
        var max = new Vector2(pr.X + (pr.Width * anchorMax.X), pr.Y + (pr.Height * anchorMax.Y));
        return min + ((max - min) * pivot);
    }

    private Vector2 AnchorSpan()
    {
        if (Parent is not RectTransform p)
        {
            return Vector2.Zero;
        }
        var pr = p.Rect;
        return new Vector2(pr.Width * (anchorMax.X - anchorMin.X), pr.Height * (anchorMax.Y - anchorMin.Y));
    }

    private void ApplyPosition() => SetRawLocalPosition(new Vector3(AnchorPoint() + anchoredPosition, LocalPosition.Z));

    private void LayoutChanged()
    {
        ApplyPosition();
        // Children hang on this rect, so their positions move with it.
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.LayoutChanged();
            }
        }
    }
}
