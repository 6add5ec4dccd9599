/*
 * Checks where the grid and horizontal layouts put their children and which children they leave
 * out. The tests author a container with odd child positions or sizes, step one frame so that the
 * layout runs, and compare the outcome with hand-worked numbers. Placement turns a child's rect
 * into offsets from the parent's top-left corner, which read in layout order.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Engine.Tests.UI;

public sealed class LayoutTests
{
    // Each child's rect in the parent's space measured from its top-left corner: (left, top, width, height).
    static (float Left, float Top, float W, float H) Placement(SceneObject parent, SceneObject child)
    {
        Rect p = parent.RectTransform!.Rect;
        RectTransform rt = child.RectTransform!;
        Vector3 pos = rt.LocalPosition;
        Rect r = rt.Rect;
        // The local position is that of the pivot, so the rect's own XMin and YMax are added to
        // reach the edges. The vertical value is subtracted from the parent's top because y grows
        // upward while the offset counts downward.
        return (MathF.Round(pos.X + r.XMin - p.XMin, 2), MathF.Round(p.YMax - (pos.Y + r.YMax), 2), r.Width, r.Height);
    }

    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(2, 1, 2)]
    [InlineData(4, 5, 4)]
    public void Grid_places_active_children_in_rows_of_the_column_count(int columns, int hiddenIndex, int expectedColumns)
    {
        using var ui = new UiWorld();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject grid = UiWorld.MakeRect(canvas, "Grid", Vector2.Zero, new Vector2(700f, 1000f));
        GridLayout layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(200f, 100f);
        layout.Spacing = new Vector2(20f, 10f);
        layout.Columns = columns;
        layout.PaddingLeft = 10f;
        layout.PaddingTop = 5f;
        var children = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            // Scattered positions and a size other than the cell size make sure the layout has to
            // overwrite both.
            children.Add(UiWorld.MakeRect(grid, "Cell" + i, new Vector2(i * 3f, i * 7f), new Vector2(50f, 50f)));
        }

        children[hiddenIndex].SetActive(false);
        ui.Add(canvas);
        ui.Step();

        // With no fixed count, 700 wide fits three 200 cells (10 padding, 20 spacing).
        Assert.Equal(expectedColumns, layout.ColumnCount);
        int slot = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (i == hiddenIndex)
            {
                continue;
            }

            // The slot counts active children, so a hidden one leaves no gap. With two columns and
            // child 1 hidden, child 2 takes slot 1 at left 230, top 5, and child 3 takes slot 2 at
            // left 10, top 115.
            int col = slot % expectedColumns;
            int row = slot / expectedColumns;
            Assert.Equal((10f + (col * 220f), 5f + (row * 110f), 200f, 100f), Placement(grid, children[i]));
            slot++;
        }
    }

    [Fact]
    public void Grid_fit_content_makes_the_rect_as_tall_as_its_rows()
    {
        using var ui = new UiWorld();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject grid = UiWorld.MakeRect(canvas, "Grid", Vector2.Zero, new Vector2(420f, 10f));
        GridLayout layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(200f, 100f);
        layout.Spacing = new Vector2(20f, 10f);
        layout.Columns = 2;
        layout.PaddingBottom = 30f;
        layout.FitContent = true;
        for (int i = 0; i < 5; i++)
        {
            UiWorld.MakeRect(grid, "Cell" + i, Vector2.Zero, Vector2.One);
        }

        ui.Add(canvas);
        ui.Step();

        // Five cells in two columns need three rows: 300 of cells, 20 of spacing and 30 of padding
        // make 350, replacing the authored height of 10.
        Assert.Equal(3 * 100f + 2 * 10f + 30f, grid.RectTransform!.Rect.Height);
    }

    /// <summary>
    /// The first child starts at the left padding of 10 plus none, half or all of the 300 spare
    /// units.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f)]
    [InlineData(TextAnchor.MiddleCenter, 160f)]
    [InlineData(TextAnchor.LowerRight, 310f)]
    public void Horizontal_layout_lines_children_up_with_spacing_padding_and_alignment(TextAnchor alignment, float firstLeft)
    {
        using var ui = new UiWorld();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject row = UiWorld.MakeRect(canvas, "Row", Vector2.Zero, new Vector2(600f, 200f));
        HorizontalLayout layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 20f;
        layout.PaddingLeft = 10f;
        layout.PaddingRight = 20f;
        layout.PaddingTop = 5f;
        layout.PaddingBottom = 15f;
        layout.ChildAlignment = alignment;
        SceneObject a = UiWorld.MakeRect(row, "A", Vector2.Zero, new Vector2(100f, 50f));
        SceneObject b = UiWorld.MakeRect(row, "B", Vector2.Zero, new Vector2(80f, 80f));
        b.AddComponent<LayoutElement>().PreferredWidth = 150f;
        SceneObject skipped = UiWorld.MakeRect(row, "Skipped", new Vector2(33f, 44f), new Vector2(10f, 10f));
        skipped.AddComponent<LayoutElement>().IgnoreLayout = true;
        // At 500 wide, this child would visibly shift the row if inactive children were counted.
        SceneObject hidden = UiWorld.MakeRect(row, "Hidden", Vector2.Zero, new Vector2(500f, 10f));
        hidden.SetActive(false);
        ui.Add(canvas);
        ui.Step();

        // Row needs 10 + 100 + 20 + 150 + 20 = 300 of 600; alignment shares the 300 left over.
        float verticalShare = 1f - TextAnchors.Vertical(alignment);
        // The paddings leave 180 of the 200 height, so A, 50 tall, has 130 to spare. Centred, its
        // top is at 5 + 65 = 70.
        Assert.Equal((firstLeft, 5f + (130f * verticalShare), 100f, 50f), Placement(row, a));
        // B follows A's 100 width and the spacing of 20. Its width is the preferred 150 instead of
        // its own 80, while its height, with no preference set, stays 80.
        Assert.Equal((firstLeft + 120f, 5f + (100f * verticalShare), 150f, 80f), Placement(row, b));
        // An ignored child keeps its authored position.
        Assert.Equal(new Vector2(33f, 44f), skipped.RectTransform!.AnchoredPosition);
        Assert.Equal(300f, layout.PreferredWidth);
    }
}
