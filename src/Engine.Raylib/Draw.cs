using System.Numerics;
using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>Immediate textured geometry in window pixels (y down) through raylib's batch; allocation-free.</summary>
public static class Draw
{
    /// <summary>A textured quad with corners given as bottom-left, bottom-right, top-right, top-left of the image, and the UV rect (y up, 0..1) to show.</summary>
    public static void Quad(TextureRegion region, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Rect uv, RayColor color)
    {
        // Texture rows run top to bottom, so v flips against the y-up UV rect.
        (float u0, float v0) = region.Map(uv.XMin, uv.YMax);
        (float u1, float v1) = region.Map(uv.XMax, uv.YMin);
        Rlgl.SetTexture(region.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Textured triangles (three window points and three UVs, y up, per triangle).</summary>
    public static void Triangles(TextureRegion region, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, RayColor color)
    {
        // Each triangle goes as a quad with its last corner doubled: switching the batch to triangle mode
        // would start a new draw call that forgets the bound texture.
        Rlgl.SetTexture(region.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 2 < points.Length; i += 3)
        {
            Vertex(region, points[i], uvs[i]);
            Vertex(region, points[i + 1], uvs[i + 1]);
            Vertex(region, points[i + 2], uvs[i + 2]);
            Vertex(region, points[i + 2], uvs[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(TextureRegion region, Vector2 p, Vector2 uv)
    {
        (float u, float v) = region.Map(uv.X, uv.Y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
