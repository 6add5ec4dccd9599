using System.Numerics;

namespace Halvane.Engine.Raylib;

/// <summary>Textured geometry in window pixels (y down), recorded into the host's current <see cref="DrawList"/>; allocation-free.</summary>
internal static class Draw
{
    /// <summary>Where drawing goes this frame (set by the host before the renderers run).</summary>
    public static DrawList Target { get; set; } = new();

    /// <summary>A textured quad with corners given as bottom-left, bottom-right, top-right, top-left of the image, and the UV rect (y up, 0..1) to show.</summary>
    public static void Quad(TextureRegion region, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Rect uv, RayColor color)
    {
        // Texture rows run top to bottom, so v flips against the y-up UV rect.
        (float u0, float v0) = region.Map(uv.XMin, uv.YMax);
        (float u1, float v1) = region.Map(uv.XMax, uv.YMin);
        PixelRect reaches = Reached(region, tl, br, tr, bl, uv);
        Span<PixelRect> parts = stackalloc PixelRect[VisibleParts.Max];
        int count = reaches.IsEmpty ? 0 : PartsReached(region, tl, br, tr, bl, uv, parts);
        Target.Quad(region.Texture.Id, color,
            tl, new Vector2(u0, v0), bl, new Vector2(u0, v1), br, new Vector2(u1, v1), tr, new Vector2(u1, v0),
            Occluded(region, tl, br, tr, bl, uv, color), reaches, parts[..count]);
    }

    /// <summary>
    /// For a quad that <see cref="Reached"/> cuts, the window pixels each of the region's visible parts
    /// (<see cref="TextureRegion.Parts"/>) can reach, by the same rule; outside all of them the quad blends only fully
    /// transparent texels. Returns how many were written (0 when the region has no parts).
    /// </summary>
    internal static int PartsReached(TextureRegion region, Vector2 tl, Vector2 br, Vector2 tr, Vector2 bl, Rect uv, Span<PixelRect> into)
    {
        VisibleParts parts = region.Parts;
        if (parts.Count == 0 || !UprightWhole(region, tl, br, tr, bl, uv, out float texelsWide, out float texelsHigh, out float sx, out float sy))
            return 0;
        for (int i = 0; i < parts.Count; i++)
            into[i] = TexelsReached(parts[i], tl, texelsWide, texelsHigh, sx, sy);
        return parts.Count;
    }

    /// <summary>
    /// The window pixels outside which an upright, unmirrored quad showing a whole region blends only fully
    /// transparent texels: those whose filtered samples may read a texel of the region's visible rectangle, with a
    /// pixel more on each side for rounding. A side whose visible texels reach within a texel of the region's edge is
    /// not cut (the filter there may read past the region). Empty (not known) for anything else.
    /// </summary>
    internal static PixelRect Reached(TextureRegion region, Vector2 tl, Vector2 br, Vector2 tr, Vector2 bl, Rect uv)
    {
        PixelRect v = region.Visible;
        if (v.IsEmpty || !(tl.X >= -1e7f && tl.Y >= -1e7f && br.X <= 1e7f && br.Y <= 1e7f)
            || !UprightWhole(region, tl, br, tr, bl, uv, out float texelsWide, out float texelsHigh, out float sx, out float sy))
            return default;
        return TexelsReached(v, tl, texelsWide, texelsHigh, sx, sy);
    }

    // The window pixels whose filtered samples may read a texel of v, for a quad with its top-left at tl showing a region
    // texelsWide × texelsHigh at sx × sy window pixels a texel; a side of v within a texel of the region's edge is not cut.
    private static PixelRect TexelsReached(PixelRect v, Vector2 tl, float texelsWide, float texelsHigh, float sx, float sy)
    {
        // A pixel centre at p samples texel coordinate (p - edge) / scale - 0.5 and reads the texel there and the next.
        int x0 = v.X0 <= 1 ? int.MinValue / 2 : (int)MathF.Floor(tl.X + (v.X0 - 1) * sx) - 1;
        int y0 = v.Y0 <= 1 ? int.MinValue / 2 : (int)MathF.Floor(tl.Y + (v.Y0 - 1) * sy) - 1;
        int x1 = v.X1 >= texelsWide - 1 ? int.MaxValue / 2 : (int)MathF.Ceiling(tl.X + (v.X1 + 1) * sx) + 1;
        int y1 = v.Y1 >= texelsHigh - 1 ? int.MaxValue / 2 : (int)MathF.Ceiling(tl.Y + (v.Y1 + 1) * sy) + 1;
        return new PixelRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// The window pixels an upright, unmirrored, unfaded quad showing a whole region covers with fully opaque
    /// fragments: those whose filtered samples read only texels of the region's opaque rectangle, less a pixel
    /// on each side for rounding. Empty for anything else.
    /// </summary>
    internal static PixelRect Occluded(TextureRegion region, Vector2 tl, Vector2 br, Vector2 tr, Vector2 bl, Rect uv, RayColor color)
    {
        PixelRect o = region.Opaque;
        if (o.IsEmpty || color.A != 255 || !UprightWhole(region, tl, br, tr, bl, uv, out _, out _, out float sx, out float sy))
            return default;
        // A pixel centre at p samples texel coordinate (p - edge) / scale - 0.5; both texels of the filter must be opaque.
        int x0 = (int)MathF.Ceiling(tl.X + (o.X0 + 0.5f) * sx - 0.5f) + 1;
        int x1 = (int)MathF.Ceiling(tl.X + (o.X1 - 0.5f) * sx - 0.5f) - 1;
        int y0 = (int)MathF.Ceiling(tl.Y + (o.Y0 + 0.5f) * sy - 0.5f) + 1;
        int y1 = (int)MathF.Ceiling(tl.Y + (o.Y1 - 0.5f) * sy - 0.5f) - 1;
        var r = new PixelRect(x0, y0, x1, y1);
        return r.IsEmpty ? default : r;
    }

    // An upright, unmirrored quad showing the whole region with a known texel size: the region's texels across and
    // down, and the window pixels per texel each way. False for anything else.
    private static bool UprightWhole(TextureRegion region, Vector2 tl, Vector2 br, Vector2 tr, Vector2 bl, Rect uv,
        out float texelsWide, out float texelsHigh, out float sx, out float sy)
    {
        texelsWide = texelsHigh = sx = sy = 0f;
        if (uv != new Rect(0f, 0f, 1f, 1f)
            || tl.X != bl.X || tr.X != br.X || tl.Y != tr.Y || bl.Y != br.Y || !(tr.X > tl.X) || !(bl.Y > tl.Y)
            || region.U1 < region.U0 || region.V1 < region.V0)
            return false;
        texelsWide = MathF.Round((region.U1 - region.U0) * region.Texture.Width);
        texelsHigh = MathF.Round((region.V1 - region.V0) * region.Texture.Height);
        if (!(texelsWide > 0f && texelsHigh > 0f))
            return false;
        sx = (tr.X - tl.X) / texelsWide;
        sy = (bl.Y - tl.Y) / texelsHigh;
        return true;
    }

    /// <summary>Textured triangles (three window points and three UVs, y up, per triangle).</summary>
    public static void Triangles(TextureRegion region, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, RayColor color)
    {
        // Each triangle goes as a quad with its last corner doubled, so everything stays in one batch mode.
        for (int i = 0; i + 2 < points.Length; i += 3)
        {
            Vector2 c = Map(region, uvs[i + 2]);
            Target.Quad(region.Texture.Id, color,
                points[i], Map(region, uvs[i]), points[i + 1], Map(region, uvs[i + 1]), points[i + 2], c, points[i + 2], c);
        }
    }

    /// <summary>One glyph of a baked font with its top-left at a window point, at a pixel size.</summary>
    public static unsafe void Glyph(BakedFont font, int glyphIndex, Vector2 position, float pixelSize, RayColor color)
    {
        Raylib_cs.Font f = font.Font;
        float scale = pixelSize / f.BaseSize;
        float pad = f.GlyphPadding;
        Raylib_cs.GlyphInfo info = f.Glyphs[glyphIndex];
        Raylib_cs.Rectangle src = f.Recs[glyphIndex];
        float x = position.X + (info.OffsetX - pad) * scale;
        float y = position.Y + (info.OffsetY - pad) * scale;
        float w = (src.Width + 2 * pad) * scale;
        float h = (src.Height + 2 * pad) * scale;
        float tw = f.Texture.Width, th = f.Texture.Height;
        float u0 = (src.X - pad) / tw, v0 = (src.Y - pad) / th;
        float u1 = (src.X + src.Width + pad) / tw, v1 = (src.Y + src.Height + pad) / th;
        Target.Quad(f.Texture.Id, color,
            new Vector2(x, y), new Vector2(u0, v0),
            new Vector2(x, y + h), new Vector2(u0, v1),
            new Vector2(x + w, y + h), new Vector2(u1, v1),
            new Vector2(x + w, y), new Vector2(u1, v0));
    }

    /// <summary>One glyph with its top-left at a point of a layout space (pixels, y down) that <paramref name="toWindow"/> maps to the window: rotated or stretched text.</summary>
    public static unsafe void Glyph(BakedFont font, int glyphIndex, Vector2 position, float pixelSize, RayColor color, in Matrix3x2 toWindow)
    {
        Raylib_cs.Font f = font.Font;
        float scale = pixelSize / f.BaseSize;
        float pad = f.GlyphPadding;
        Raylib_cs.GlyphInfo info = f.Glyphs[glyphIndex];
        Raylib_cs.Rectangle src = f.Recs[glyphIndex];
        float x = position.X + (info.OffsetX - pad) * scale;
        float y = position.Y + (info.OffsetY - pad) * scale;
        float w = (src.Width + 2 * pad) * scale;
        float h = (src.Height + 2 * pad) * scale;
        float tw = f.Texture.Width, th = f.Texture.Height;
        float u0 = (src.X - pad) / tw, v0 = (src.Y - pad) / th;
        float u1 = (src.X + src.Width + pad) / tw, v1 = (src.Y + src.Height + pad) / th;
        Target.Quad(f.Texture.Id, color,
            Vector2.Transform(new Vector2(x, y), toWindow), new Vector2(u0, v0),
            Vector2.Transform(new Vector2(x, y + h), toWindow), new Vector2(u0, v1),
            Vector2.Transform(new Vector2(x + w, y + h), toWindow), new Vector2(u1, v1),
            Vector2.Transform(new Vector2(x + w, y), toWindow), new Vector2(u1, v0));
    }

    private static Vector2 Map(TextureRegion region, Vector2 uv)
    {
        (float u, float v) = region.Map(uv.X, uv.Y);
        return new Vector2(u, v);
    }
}
