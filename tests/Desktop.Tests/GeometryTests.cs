/*
 * Checks radial fill triangles and text layout against results worked out by hand. The fill tests
 * let RadialFill.Build write vertices into a stack buffer and pass only the returned count on to
 * Area or Centroid, which reduce them to a size or a side. The text tests measure through
 * FixedMetrics, so an expected width is the number of visible characters times the pixel size, 10.
 */
using System.Numerics;
using Halvane.Engine;
using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

public class GeometryTests
{
    /// <summary>
    /// A square looks the same from each side, so the origin must not change the area; that lets
    /// Wedge, worked out from the bottom, serve the 0.6 row with origin 2.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.6f, 2)]
    [InlineData(0.75f, 3)]
    [InlineData(1f, 0)]
    public void Radial_fill_area_follows_the_amount_on_a_square(float amount, int origin)
    {
        var rect = new Rect(-1, -1, 2, 2);
        Span<Vector2> pts = stackalloc Vector2[RadialFill.MaxVertices];
        int n = RadialFill.Build(rect, amount, origin, clockwise: true, pts);
        // Wedges end on a corner or an edge middle only at multiples of 1/8; 0.6 checks a general angle against tan.
        float expected = amount == 0.6f ? Wedge(0.6f) : amount * 4f;
        Assert.Equal(expected, Area(pts[..n]), 3);
    }

    [Fact]
    public void Radial_fill_direction_picks_the_side()
    {
        var rect = new Rect(0, 0, 2, 2);
        Span<Vector2> pts = stackalloc Vector2[RadialFill.MaxVertices];
        int n = RadialFill.Build(rect, 0.25f, 0, clockwise: true, pts);
        Assert.True(Centroid(pts[..n]).X < 1f); // from the bottom, clockwise sweeps towards the left
        n = RadialFill.Build(rect, 0.25f, 0, clockwise: false, pts);
        Assert.True(Centroid(pts[..n]).X > 1f);
        Assert.Equal(0, RadialFill.Build(rect, 0f, 0, true, pts));
    }

    /// <summary>
    /// At 10 a character, "a red" takes 50 and fits in 60, while "a red b" would take 70. Start and
    /// Length index the source text, so tags stay in the expected lines.
    /// </summary>
    [Theory]
    [InlineData("hello world", 120f, true, new[] { "hello world" })]
    [InlineData("hello world", 60f, true, new[] { "hello", "world" })]
    [InlineData("hello world", 60f, false, new[] { "hello world" })]
    [InlineData("abcdefghij", 40f, true, new[] { "abcd", "efgh", "ij" })]
    [InlineData("one\ntwo", 1000f, true, new[] { "one", "two" })]
    [InlineData("a <color=#ff0000>red</color> b", 60f, true, new[] { "a <color=#ff0000>red</color>", "b" })]
    public void Text_wraps_at_spaces_and_breaks_long_words(string text, float width, bool wrap, string[] expected)
    {
        var layout = new TextLayout();
        layout.Layout(text, new FixedMetrics(), 10f, width, wrap, richText: true);
        var lines = new List<string>();
        foreach (TextLine line in layout.Lines)
            lines.Add(text.Substring(line.Start, line.Length));
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Rich_text_tags_take_no_width()
    {
        var metrics = new FixedMetrics();
        Assert.Equal(30f, TextLayout.Measure("<b>a<color=#ffffff>b</color>c</b>", 0, 33, metrics, 10f, richText: true));
        Assert.Equal(40f, TextLayout.Measure("<x>a", 0, 4, metrics, 10f, richText: true)); // unknown tags are text
    }

    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(char c, float pixelSize) => pixelSize;
    }

    // Area of a clockwise wedge from the bottom of the 2×2 square at a fill beyond 0.5 (bottom-left, top-left quadrants, then part of the top-right).
    private static float Wedge(float amount)
    {
        float beyondTop = (amount - 0.5f) * 2f * MathF.PI; // angle past straight up, clockwise
        // For 0.6 the angle is 36°, giving 2 + 0.5 × 0.727 = 2.363, not 2.4. This holds up to
        // 0.625, where the edge of the wedge reaches the corner.
        return 2f + 0.5f * MathF.Tan(beyondTop);
    }

    private static float Area(ReadOnlySpan<Vector2> tris)
    {
        float sum = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector2 a = tris[i], b = tris[i + 1], c = tris[i + 2];
            // The absolute value makes winding irrelevant, but overlapping triangles would count
            // twice.
            sum += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }
        return sum;
    }

    private static Vector2 Centroid(ReadOnlySpan<Vector2> pts)
    {
        Vector2 s = Vector2.Zero;
        foreach (Vector2 p in pts)
            s += p;
        // A mean of vertices, repeats included, not the true centre of area; enough to tell left
        // from right. An empty span gives NaN.
        return s / pts.Length;
    }
}
