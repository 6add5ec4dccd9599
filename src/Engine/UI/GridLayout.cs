using System.Numerics;

namespace Halvane.Engine;

/// <summary>Arranges its active children in equal cells, row by row from the top-left.</summary>
public sealed class GridLayout : Behaviour
{
    [Serialized] Vector2 cellSize = new(100f, 100f);
    [Serialized] Vector2 spacing;
    [Serialized] int columns;
    [Serialized] float paddingLeft;
    [Serialized] float paddingRight;
    [Serialized] float paddingTop;
    [Serialized] float paddingBottom;
    [Serialized] TextAnchor childAlignment = TextAnchor.UpperLeft;
    [Serialized] bool fitContent;

    /// <summary>Size every child is given, in canvas units.</summary>
    public Vector2 CellSize { get => cellSize; set => cellSize = value; }

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get => spacing; set => spacing = value; }

    /// <summary>Fixed number of columns; 0 or less fits as many as the width allows.</summary>
    public int Columns { get => columns; set => columns = value; }

    /// <summary>Space kept free inside the left edge.</summary>
    public float PaddingLeft { get => paddingLeft; set => paddingLeft = value; }

    /// <summary>Space kept free inside the right edge.</summary>
    public float PaddingRight { get => paddingRight; set => paddingRight = value; }

    /// <summary>Space kept free inside the top edge.</summary>
    public float PaddingTop { get => paddingTop; set => paddingTop = value; }

    /// <summary>Space kept free inside the bottom edge.</summary>
    public float PaddingBottom { get => paddingBottom; set => paddingBottom = value; }

    /// <summary>Where the block of cells sits in the free space.</summary>
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    /// <summary>True makes this rect exactly as tall as its rows (for scrolling lists).</summary>
    public bool FitContent { get => fitContent; set => fitContent = value; }

    /// <summary>Columns in use for the current width.</summary>
    public int ColumnCount
    {
        get
        {
            if (columns > 0)
            {
                return columns;
            }

            float inner = (RectTransform?.Rect.Width ?? 0f) - paddingLeft - paddingRight;
            float step = cellSize.X + spacing.X;
            return step > 0f ? Math.Max(1, (int)MathF.Floor((inner + spacing.X) / step)) : 1;
        }
    }

    /// <summary>Places the children now; also runs every frame after updates.</summary>
    public void Arrange()
    {
        if (RectTransform is not { } self)
        {
            return;
        }

        int count = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (LayoutPlacement.TakesPart(Transform.GetChild(i), out _, out _))
            {
                count++;
            }
        }

        int cols = ColumnCount;
        int usedCols = Math.Min(cols, count);
        int rows = count == 0 ? 0 : ((count - 1) / cols) + 1;
        float gridWidth = usedCols > 0 ? (usedCols * cellSize.X) + ((usedCols - 1) * spacing.X) : 0f;
        float gridHeight = rows > 0 ? (rows * cellSize.Y) + ((rows - 1) * spacing.Y) : 0f;
        if (fitContent)
        {
            LayoutPlacement.Resize(self, RectAxis.Vertical, gridHeight + paddingTop + paddingBottom);
        }

        Rect area = self.Rect;
        float innerWidth = area.Width - paddingLeft - paddingRight;
        float innerHeight = area.Height - paddingTop - paddingBottom;
        float left0 = paddingLeft + ((innerWidth - gridWidth) * TextAnchors.Horizontal(childAlignment));
        float top0 = paddingTop + ((innerHeight - gridHeight) * (1f - TextAnchors.Vertical(childAlignment)));
        int index = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (!LayoutPlacement.TakesPart(Transform.GetChild(i), out RectTransform child, out _))
            {
                continue;
            }

            int col = index % cols;
            int row = index / cols;
            LayoutPlacement.Place(child, left0 + (col * (cellSize.X + spacing.X)), top0 + (row * (cellSize.Y + spacing.Y)), cellSize);
            index++;
        }
    }

    protected override void OnEnable() => Arrange();

    protected override void OnLateUpdate() => Arrange();
}
