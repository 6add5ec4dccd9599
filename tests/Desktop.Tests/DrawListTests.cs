/*
 * Tests how a recorded frame is compared with the one before it, from plain equality down to the
 * pixels that need redrawing. The tests record quads into DrawList objects, then ask SameAs
 * whether two frames match or DamageSince which rectangles differ. Another group checks
 * Draw.Reached, which narrows a quad to the pixels its visible texels can affect. Everything is
 * computed on recorded data, and no window is opened. Scissor and the Box helper take a width and
 * height, while PixelRect takes left, top, right and bottom edges.
 */
using System.Numerics;
using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

public class DrawListTests
{
    /// <summary>
    /// Every call records the same clear, clip and textured quad, so two results can differ only by
    /// what the change adds. The change is drawn inside the clip, before it is lifted.
    /// </summary>
    private static DrawList Frame(Action<DrawList>? change = null)
    {
        var list = new DrawList();
        list.Frame(new RayColor(10, 20, 30, 255), 540, 960);
        list.Scissor(0, 0, 540, 960);
        list.Quad(7, new RayColor(255, 255, 255, 255),
            new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 10), new Vector2(0, 1),
            new Vector2(10, 10), new Vector2(1, 1), new Vector2(10, 0), new Vector2(1, 0));
        change?.Invoke(list);
        list.ScissorOff();
        return list;
    }

    /// <summary>
    /// A 5 × 5 quad with its corners in the order top left, bottom left, bottom right, top right,
    /// each followed by its texture coordinate.
    /// </summary>
    private static void Quad(DrawList l, uint texture, byte alpha, float x) =>
        l.Quad(texture, new RayColor(255, 255, 255, alpha),
            new Vector2(x, 0), default, new Vector2(x, 5), default, new Vector2(x + 5, 5), default, new Vector2(x + 5, 0), default);

    [Fact]
    public void The_same_drawing_twice_is_the_same_frame() => Assert.True(Frame().SameAs(Frame()));

    [Theory]
    [InlineData("texture")]
    [InlineData("alpha")]
    [InlineData("position")]
    [InlineData("extra")]
    public void Any_change_in_what_is_drawn_makes_a_different_frame(string what)
    {
        DrawList before = Frame(l => Quad(l, 3, 255, 20));
        DrawList after = Frame(l =>
        {
            // Each case alters one thing by a small step: alpha by 1, position by a hundredth of a
            // pixel. The last case keeps the first quad and appends another, so a comparison that
            // stopped at the end of the shorter list would miss it.
            switch (what)
            {
                case "texture": Quad(l, 4, 255, 20); break;
                case "alpha": Quad(l, 3, 254, 20); break;
                case "position": Quad(l, 3, 255, 20.01f); break;
                default: Quad(l, 3, 255, 20); Quad(l, 3, 255, 30); break;
            }
        });
        Assert.False(before.SameAs(after));
    }

    [Fact]
    public void A_window_resize_or_new_clear_colour_makes_a_different_frame()
    {
        var a = new DrawList();
        a.Frame(new RayColor(0, 0, 0, 255), 540, 960);
        var b = new DrawList();
        b.Frame(new RayColor(0, 0, 0, 255), 541, 960);
        var c = new DrawList();
        c.Frame(new RayColor(1, 0, 0, 255), 540, 960);
        // Only the width differs between a and b, and only the red channel between a and c; none
        // of them holds a quad.
        Assert.False(a.SameAs(b));
        Assert.False(a.SameAs(c));
        b.Clear();
        b.Frame(new RayColor(0, 0, 0, 255), 540, 960);
        Assert.True(a.SameAs(b)); // cleared and recorded again: nothing of the old frame remains
    }
}

public class DamageTests
{
    /// <summary>
    /// Sets no clip of its own, so a test that needs one sets and lifts it in its draw callback.
    /// </summary>
    private static DrawList Frame(Action<DrawList> draw)
    {
        var list = new DrawList();
        list.Frame(new RayColor(0, 0, 0, 255), 540, 960);
        draw(list);
        return list;
    }

    /// <summary>
    /// The alpha argument lets a test change a quad without moving it.
    /// </summary>
    private static void Box(DrawList l, float x, float y, float w, float h, byte alpha = 255) =>
        l.Quad(1, new RayColor(255, 255, 255, alpha),
            new Vector2(x, y), default, new Vector2(x, y + h), default, new Vector2(x + w, y + h), default, new Vector2(x + w, y), default);

    private static DamageRects Damage(DrawList before, DrawList after)
    {
        // The newer list is asked and the older one is passed in; the result is collected in the
        // DamageRects given.
        var damage = new DamageRects();
        after.DamageSince(before, damage);
        return damage;
    }

    /// <summary>
    /// One rectangle must contain the whole of r. Two that cover it only together do not count,
    /// which makes this stricter than plain coverage.
    /// </summary>
    private static bool Covers(DamageRects d, PixelRect r)
    {
        for (int i = 0; i < d.Count; i++)
        {
            if (d[i].Contains(r))
                return true;
        }
        return false;
    }

    private static bool Touches(DamageRects d, PixelRect r)
    {
        for (int i = 0; i < d.Count; i++)
        {
            if (d[i].Overlaps(r))
                return true;
        }
        return false;
    }

    [Fact]
    public void A_moved_quad_damages_where_it_was_and_where_it_is_and_nothing_else()
    {
        DamageRects d = Damage(
            Frame(l => { Box(l, 0, 0, 540, 960); Box(l, 10.5f, 10, 20, 20); Box(l, 400, 800, 50, 50); }),
            Frame(l => { Box(l, 0, 0, 540, 960); Box(l, 14.25f, 10, 20, 20); Box(l, 400, 800, 50, 50); }));
        // The quad spans x 10.5 to 30.5 before and 14.25 to 34.25 after. Rounded outwards, the two
        // places together are 10 to 35 by 10 to 30, an area of 500, well under the limit of 1600.
        // The unchanged full-window quad beneath must add nothing.
        Assert.True(Covers(d, new PixelRect(10, 10, 35, 30)), "old and new place");
        Assert.False(Touches(d, new PixelRect(400, 800, 450, 850)), "the still quad");
        Assert.True(d.Area < 40 * 40, $"area {d.Area}");
    }

    [Fact]
    public void An_unchanged_frame_has_no_damage_and_a_new_clear_colour_damages_the_whole_window()
    {
        static void Draw(DrawList l) => Box(l, 5, 5, 50, 50);
        Assert.Equal(0, Damage(Frame(Draw), Frame(Draw)).Count);

        // Recorded by hand because the helper fixes the clear colour to black. The quad is the
        // same, so the clear colour alone has to cause the damage.
        var other = new DrawList();
        other.Frame(new RayColor(9, 0, 0, 255), 540, 960);
        Draw(other);
        Assert.True(Covers(Damage(Frame(Draw), other), new PixelRect(0, 0, 540, 960)));
    }

    [Fact]
    public void A_change_under_a_clip_damages_only_what_the_clip_lets_through()
    {
        DamageRects d = Damage(
            Frame(l => { l.Scissor(100, 100, 50, 50); Box(l, 80, 80, 200, 200, 200); l.ScissorOff(); }),
            Frame(l => { l.Scissor(100, 100, 50, 50); Box(l, 80, 80, 200, 200, 201); l.ScissorOff(); }));
        // The box spans 80 to 280 both ways and changes by one alpha step, but the clip shows only
        // 100 to 150, so that square must be the exact damage.
        Assert.Equal(1, d.Count);
        Assert.Equal(new PixelRect(100, 100, 150, 150), d[0]);
    }

    [Fact]
    public void A_quad_that_comes_or_goes_damages_its_own_place_even_with_many_after_it()
    {
        // Twenty still quads along y 900 to 920. A quad inserted before them moves each one place
        // along the list, so pairing quads by index alone would report them as changed.
        static void Rest(DrawList l)
        {
            for (int i = 0; i < 20; i++)
                Box(l, i * 25, 900, 20, 20);
        }
        DrawList without = Frame(l => { Box(l, 0, 0, 540, 960); Rest(l); });
        DrawList with = Frame(l => { Box(l, 0, 0, 540, 960); Box(l, 200, 300, 60, 40); Rest(l); });
        // Swapping the arguments tests both an inserted quad and a removed one.
        foreach (DamageRects d in new[] { Damage(without, with), Damage(with, without) })
        {
            Assert.True(Covers(d, new PixelRect(200, 300, 260, 340)));
            Assert.False(Touches(d, new PixelRect(0, 880, 540, 960)), "the quads after it did not change");
        }
    }

    [Fact]
    public void Scattered_changes_stay_a_few_rectangles_that_still_cover_every_one()
    {
        var places = new List<PixelRect>();
        DrawList before = Frame(l => { for (int i = 0; i < 30; i++) Box(l, i * 97 % 520, i * 61 % 940, 10, 10); });
        DrawList after = Frame(l =>
        {
            for (int i = 0; i < 30; i++)
            {
                Box(l, i * 97 % 520 + 1, i * 61 % 940, 10, 10);
                // The box's old and new places together: 10 pixels wide and moved by 1 gives 11.
                // For i = 6 that is x 62 to 73 and y 366 to 376. The list is full by the time
                // Frame returns, because the callback runs inside it.
                places.Add(new PixelRect(i * 97 % 520, i * 61 % 940, i * 97 % 520 + 11, i * 61 % 940 + 10));
            }
        });
        DamageRects d = Damage(before, after);
        Assert.InRange(d.Count, 1, DamageRects.Max);
        Assert.All(places, p => Assert.True(Covers(d, p), $"{p} not covered"));
    }

    [Fact]
    public void A_drifting_quad_of_separate_parts_damages_around_each_part_and_not_the_gap_between()
    {
        // A band 500 pixels wide whose visible texels are two clouds near its ends.
        static void Band(DrawList l, float x)
        {
            // The parts move with the quad, and the reaches argument below is the box around both:
            // for x = 0, 10 to 480 by 100 to 150.
            Span<PixelRect> parts = [new PixelRect((int)x + 10, 100, (int)x + 80, 140), new PixelRect((int)x + 400, 120, (int)x + 480, 150)];
            l.Quad(2, new RayColor(255, 255, 255, 255),
                new Vector2(x, 90), default, new Vector2(x, 160), default, new Vector2(x + 500, 160), default, new Vector2(x + 500, 90), default,
                reaches: new PixelRect((int)x + 10, 100, (int)x + 480, 150), visibleParts: parts);
        }
        DamageRects d = Damage(Frame(l => Band(l, 0)), Frame(l => Band(l, 1)));
        // Moving from 0 to 1 widens each cloud's span by one pixel: 10 to 81 and 400 to 481.
        Assert.True(Covers(d, new PixelRect(10, 100, 81, 140)) && Covers(d, new PixelRect(400, 120, 481, 150)), "both clouds");
        Assert.False(Touches(d, new PixelRect(100, 100, 380, 150)), "the empty middle");

        // A part the window leaves out goes; the one left is the quad's bounds.
        DrawList after = Frame(l => Band(l, 400));
        // At 400 and 401 the first cloud covers x 410 to 481 in total, while the second starts at
        // 800 or beyond, outside the 540-pixel window. Damage from 482 on would mean the hidden
        // cloud still counted.
        DamageRects alone = Damage(Frame(l => Band(l, 401)), after);
        Assert.True(Covers(alone, new PixelRect(410, 100, 481, 140)));
        Assert.False(Touches(alone, new PixelRect(482, 0, 540, 960)), "nothing past the first cloud");
    }

    [Fact]
    public void A_rectangle_already_held_does_not_grow_a_neighbour_it_also_touches()
    {
        var d = new DamageRects();
        d.Add(new PixelRect(400, 100, 500, 140));  // a small cloud beside
        d.Add(new PixelRect(0, 0, 420, 300));      // a big logo overlapping it a little
        d.Add(new PixelRect(380, 110, 415, 130));  // a caption inside the logo, near the cloud
        // The caption lies wholly inside the logo, so it needs no room of its own. Merged into the
        // cloud instead, it would stretch that rectangle's left edge from 400 to 380. The cloud
        // and the logo also stay apart although they overlap between x 400 and 420.
        Assert.Equal(2, d.Count);
        Assert.Contains(new PixelRect(400, 100, 500, 140), new[] { d[0], d[1] });
    }
}

public class ReachTests
{
    // A 40×30 region with texels visible only in [12, 9)-(30, 21), at a place in a bigger texture.
    private static readonly PixelRect VisibleTexels = new(12, 9, 30, 21);

    /// <summary>
    /// The coordinates 50 to 90 of 200 and 20 to 50 of 100 give the 40 × 30 region. Visible is
    /// counted from the region's own corner, not the texture's.
    /// </summary>
    private static TextureRegion Region() =>
        new TextureRegion(new Raylib_cs.Texture2D { Width = 200, Height = 100 }, 50 / 200f, 20 / 100f, 90 / 200f, 50 / 100f) { Visible = VisibleTexels };

    // Whether bilinear filtering at the centre of window pixel (px, py) may read a visible texel, for a quad at (x, y) of size w × h.
    private static bool Reads(int px, int py, float x, float y, float w, float h)
    {
        // Maps the pixel's centre to texels, less half a texel because texel centres lie at
        // halves; the filter then reads texels ix and ix + 1. With x = 10 and w = 40, pixel 21
        // gives ix = 11 and so touches texel 12, the first visible one, while pixel 20 does not.
        float tx = (px + 0.5f - x) / (w / 40f) - 0.5f, ty = (py + 0.5f - y) / (h / 30f) - 0.5f;
        int ix = (int)MathF.Floor(tx), iy = (int)MathF.Floor(ty);
        return ix + 1 >= VisibleTexels.X0 && ix < VisibleTexels.X1 && iy + 1 >= VisibleTexels.Y0 && iy < VisibleTexels.Y1;
    }

    /// <summary>
    /// The cases are one texel per pixel on whole pixels, the same off the grid, an enlarged quad
    /// starting left of the window, and one shrunk to about a third.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 40f, 30f)]
    [InlineData(10.3f, 20.7f, 40f, 30f)]
    [InlineData(-5.49f, 3.51f, 97.3f, 61.9f)]
    [InlineData(100.5f, 7.25f, 13.1f, 9.7f)]
    public void An_upright_quad_reaches_every_pixel_that_can_read_a_visible_texel_and_not_much_more(float x, float y, float w, float h)
    {
        // The corners go in as top left, bottom right, top right, bottom left, which is not the
        // order DrawList.Quad takes them in.
        PixelRect r = Draw.Reached(Region(), new Vector2(x, y), new Vector2(x + w, y + h), new Vector2(x + w, y), new Vector2(x, y + h), new Halvane.Engine.Rect(0f, 0f, 1f, 1f));
        int missed = 0;
        // The scan starts and ends about two pixels outside the quad, so reads just past its edges
        // are checked too.
        for (int py = (int)y - 2; py < y + h + 2; py++)
        {
            for (int px = (int)x - 2; px < x + w + 2; px++)
            {
                if (Reads(px, py, x, y, w, h) && !r.Contains(new PixelRect(px, py, px + 1, py + 1)))
                    missed++;
            }
        }
        // This catches only a result that is too small; the area limit below catches one that is
        // too large. For the 40 × 30 quad that limit is 600 + 560 = 1160, against 1200 for the
        // full box.
        Assert.Equal(0, missed);
        // It has to be tighter than the quad's box to be worth anything: the visible texels are under a fifth of it.
        Assert.True(r.Area < 0.5f * w * h + 8 * (w + h), $"{r} for a quad of {w} × {h}");
    }

    [Fact]
    public void A_turned_mirrored_or_part_shown_quad_or_one_with_visible_texels_at_its_edge_falls_back_to_its_box()
    {
        var whole = new Halvane.Engine.Rect(0f, 0f, 1f, 1f);
        Vector2 tl = new(10, 20), br = new(50, 50), tr = new(50, 20), bl = new(10, 50);
        // An empty result means no narrower area is known. Moving one corner by a pixel is enough
        // to make the left side slanted; the mirrored case swaps the left and right corners.
        Assert.True(Draw.Reached(Region(), new Vector2(11, 20), br, tr, bl, whole).IsEmpty, "turned");
        Assert.True(Draw.Reached(Region(), tr, bl, tl, br, whole).IsEmpty, "mirrored");
        Assert.True(Draw.Reached(Region(), tl, br, tr, bl, new Halvane.Engine.Rect(0f, 0f, 0.5f, 1f)).IsEmpty, "part of the region");
        Assert.True(Draw.Reached(Region() with { Visible = default }, tl, br, tr, bl, whole).IsEmpty, "nothing known");
        // Visible texels at the left and bottom edge: the filter there may read past the region, so those sides stay uncut.
        PixelRect edge = Draw.Reached(Region() with { Visible = new PixelRect(0, 9, 30, 30) }, tl, br, tr, bl, whole);
        // The left and bottom sides must reach the quad's own edges at 10 and 50. The visible
        // texels stop at column 30 of 40 and start at row 9, so the right and top sides must still
        // be cut.
        Assert.True(edge.X0 <= 10 && edge.Y1 >= 50 && edge.X1 < 50 && edge.Y0 > 20, edge.ToString());
    }
}
