using System.Numerics;

namespace Halvane.Engine;

/// <summary>Lines up its active children left to right with spacing and padding, aligned as a block.</summary>
public sealed class HorizontalLayout : Behaviour
{
    [Serialized] float spacing;
    [Serialized] float paddingLeft;
    [Serialized] float paddingRight;
    [Serialized] float paddingTop;
    [Serialized] float paddingBottom;
    [Serialized] TextAnchor childAlignment = TextAnchor.UpperLeft;
    [Serialized] bool fitContent;

    /// <summary>Gap between neighbouring children, in canvas units.</summary>
    public float Spacing { get => spacing; set => spacing = value; }

    /// <summary>Space kept free inside the left edge.</summary>
    public float PaddingLeft { get => paddingLeft; set => paddingLeft = value; }

    /// <summary>Space kept free inside the right edge.</summary>
    public float PaddingRight { get => paddingRight; set => paddingRight = value; }

    /// <summary>Space kept free inside the top edge.</summary>
    public float PaddingTop { get => paddingTop; set => paddingTop = value; }

    /// <summary>Space kept free inside the bottom edge.</summary>
    public float PaddingBottom { get => paddingBottom; set => paddingBottom = value; }

    /// <summary>Where the row sits in the free space, horizontally, and each child vertically.</summary>
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    /// <summary>True widens or narrows this rect to exactly hold the row.</summary>
    public bool FitContent { get => fitContent; set => fitContent = value; }

    /// <summary>Width the row needs, padding included.</summary>
    public float PreferredWidth
    {
        get
        {
            float total = paddingLeft + paddingRight;
            int count = 0;
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                if (LayoutPlacement.TakesPart(Transform.GetChild(i), out RectTransform child, out LayoutElement? element))
                {
                    total += LayoutPlacement.Measure(child, element).X;
                    count++;
                }
            }

            return count > 1 ? total + (spacing * (count - 1)) : total;
        }
    }

    /// <summary>Places the children now; also runs every frame after updates.</summary>
    public void Arrange()
    {
        if (RectTransform is not { } self)
        {
            return;
        }

        float needed = PreferredWidth;
        if (fitContent)
        {
            LayoutPlacement.Resize(self, RectAxis.Horizontal, needed);
        }

        Rect area = self.Rect;
        float innerHeight = area.Height - paddingTop - paddingBottom;
        float x = paddingLeft + ((area.Width - needed) * TextAnchors.Horizontal(childAlignment));
        float alignY = 1f - TextAnchors.Vertical(childAlignment);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (!LayoutPlacement.TakesPart(Transform.GetChild(i), out RectTransform child, out LayoutElement? element))
            {
                continue;
            }

            Vector2 size = LayoutPlacement.Measure(child, element);
            float top = paddingTop + ((innerHeight - size.Y) * alignY);
            LayoutPlacement.Place(child, x, top, size);
            x += size.X + spacing;
        }
    }

    protected override void OnEnable() => Arrange();

    protected override void OnLateUpdate() => Arrange();
}
