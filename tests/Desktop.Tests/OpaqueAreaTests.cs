using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

public class OpaqueAreaTests
{
    // Rows of a picture: '#' opaque, '+' nearly opaque, '.' transparent; each character stands for a 4×4 block.
    private static PixelRect Largest(params string[] rows)
    {
        int w = rows[0].Length * 4, h = rows.Length * 4;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                rgba[(y * w + x) * 4 + 3] = rows[y / 4][x / 4] switch { '#' => 255, '+' => 254, _ => 0 };
        }
        PixelRect r = OpaqueArea.Largest(rgba, w, h);
        return r.IsEmpty ? default : new PixelRect(r.X0 / 4, r.Y0 / 4, r.X1 / 4, r.Y1 / 4);
    }

    [Fact]
    public void The_largest_fully_opaque_rectangle_is_found_and_nearly_opaque_pixels_do_not_count()
    {
        Assert.Equal(new PixelRect(0, 0, 4, 3), Largest("####", "####", "####"));
        Assert.Equal(new PixelRect(1, 1, 3, 3), Largest("....", ".##.", ".##.", "...."));
        // An L: the tall arm is bigger than the wide one.
        Assert.Equal(new PixelRect(0, 0, 2, 4), Largest("##..", "##..", "####", "##.."));
        Assert.Equal(new PixelRect(0, 0, 2, 3), Largest("##+", "##+", "##+"));
        Assert.Equal(default, Largest("++++", "++++"));
        // Thinner than two blocks (8 pixels) hides too little to count.
        Assert.Equal(default, Largest("#...", "....", "...."));
    }

    [Theory]
    [InlineData(new[] { "....", "....", "...." }, 0, 0, 0, 0)]
    [InlineData(new[] { "....", "..+.", "...." }, 2, 1, 3, 2)]
    [InlineData(new[] { "#...", "....", "...#" }, 0, 0, 4, 3)]
    [InlineData(new[] { "....", ".#..", "..-." }, 1, 1, 3, 3)]
    public void The_visible_box_holds_every_pixel_that_is_not_fully_transparent(string[] rows, int x0, int y0, int x1, int y1)
    {
        // One character a pixel: '-' is alpha 1, the faintest that still shows.
        int w = rows[0].Length, h = rows.Length;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                rgba[(y * w + x) * 4 + 3] = rows[y][x] switch { '#' => 255, '+' => 128, '-' => 1, _ => 0 };
        }
        Assert.Equal(new PixelRect(x0, y0, x1, y1), OpaqueArea.Visible(rgba, w, h));
    }

    // One character a 16×16 block: '#' visible, '.' transparent; the parts found, in blocks.
    private static PixelRect[] Parts(params string[] rows)
    {
        const int B = 16;
        int w = rows[0].Length * B, h = rows.Length * B;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                rgba[(y * w + x) * 4 + 3] = rows[y / B][x / B] == '#' ? (byte)90 : (byte)0;
        }
        VisibleParts parts = VisibleParts.Find(rgba, w, h, OpaqueArea.Visible(rgba, w, h));
        var found = new PixelRect[parts.Count];
        for (int i = 0; i < parts.Count; i++)
            found[i] = new PixelRect(parts[i].X0 / B, parts[i].Y0 / B, parts[i].X1 / B, parts[i].Y1 / B);
        return found.OrderBy(r => r.X0).ThenBy(r => r.Y0).ToArray();
    }

    [Fact]
    public void Visible_texels_far_apart_are_found_as_separate_tight_parts_and_close_or_single_ones_as_none()
    {
        // Three clouds in a band, apart across and down: each its own box.
        Assert.Equal(
            new[] { new PixelRect(0, 0, 6, 2), new PixelRect(12, 6, 16, 8), new PixelRect(20, 0, 28, 2) },
            Parts(
                "######..............######..",
                "####..................######",
                "............................",
                "............................",
                "............................",
                "............................",
                "............####............",
                "..............##............"));
        // One blob, or two that a thin gap hardly separates, is one box: no parts.
        Assert.Empty(Parts("..####..", ".######.", "..####.."));
        Assert.Empty(Parts("######.######", "######.######", "######.######"));
        // Never more than the most a region keeps.
        const string Row = "##....##....##....##....##....##";
        Assert.Equal(VisibleParts.Max, Parts(Row, Row, Row).Length);
    }
}
