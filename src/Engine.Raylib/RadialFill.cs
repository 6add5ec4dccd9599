/*
 * Turns a fill amount into a fan of triangles around the rect's centre: Build gathers the angles
 * where the sweep starts, passes a corner and ends, Rim projects each onto the rect's edge, and
 * Mod keeps angle differences within one turn.
 */
using System.Numerics;

namespace Halvane.Engine.Raylib;

/// <summary>The pie-wedge polygon of a 360° radial fill, as a triangle list in a rect's local space.</summary>
internal static class RadialFill
{
    /// <summary>Most vertices <see cref="Build"/> writes.</summary>
    public const int MaxVertices = 15;

    /// <summary>Writes the wedge (origin 0 bottom, 1 right, 2 top, 3 left) as triangles into points; returns the vertex count.</summary>
    public static int Build(Rect rect, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        // Written as a negated test so that a NaN amount also yields no vertices.
        if (!(amount > 0f) || rect.Width <= 0f || rect.Height <= 0f)
            return 0;
        amount = MathF.Min(amount, 1f);
        Vector2 c = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        float start = (origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f;
        float dir = clockwise ? -1f : 1f;

        // Corner angles depend on the aspect ratio: half sizes 2 and 1 give about 26.6°, not 45°.
        float corner = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        Span<float> offsets = stackalloc float[4];
        int n = 0;
        ReadOnlySpan<float> corners = [corner, 180f - corner, 180f + corner, 360f - corner];
        foreach (float ca in corners)
        {
            float offset = Mod(dir * (ca - start), 360f);
            if (offset > 0f && offset < sweep)
                offsets[n++] = offset;
        }
        // Corners come in counter-clockwise order, so a clockwise half fill from the bottom finds
        // 116.6 before 63.4; unsorted, the triangles would overlap.
        offsets[..n].Sort();

        // Start, end and at most four corners: six rim points, five triangles, hence 15 vertices.
        Span<Vector2> rim = stackalloc Vector2[6];
        int r = 0;
        rim[r++] = Rim(c, hw, hh, start);
        for (int i = 0; i < n; i++)
            rim[r++] = Rim(c, hw, hh, start + dir * offsets[i]);
        rim[r++] = Rim(c, hw, hh, start + dir * sweep);

        int v = 0;
        for (int i = 0; i + 1 < r; i++)
        {
            points[v++] = c;
            points[v++] = rim[i];
            points[v++] = rim[i + 1];
        }
        return v;
    }

    private static Vector2 Rim(Vector2 c, float hw, float hh, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        // The nearer side stops the ray; an axis-parallel ray ignores the sides it cannot reach.
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    private static float Mod(float x, float m)
    {
        float r = x % m;
        // The remainder keeps the sign of x, so -63.4 becomes 296.6.
        return r < 0 ? r + m : r;
    }
}
