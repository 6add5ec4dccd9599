using System.Numerics;
using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>Immediate textured geometry in window pixels (y down) through raylib's batch; allocation-free.</summary>
public static class Draw
{
    /// <summary>A textured quad with corners given as bottom-left, bottom-right, top-right, top-left of the image, and the UV rect (y up, 0..1) to show.</summary>
    public static void Quad(Texture2D texture, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Rect uv, RayColor color)
    {
        // Texture rows run top to bottom, so v flips against the y-up UV rect.
        float u0 = uv.XMin, u1 = uv.XMax;
        float v0 = 1f - uv.YMax, v1 = 1f - uv.YMin;
        Rlgl.SetTexture(texture.Id);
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
    public static void Triangles(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, RayColor color)
    {
        // Each triangle goes as a quad with its last corner doubled: switching the batch to triangle mode
        // would start a new draw call that forgets the bound texture.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 2 < points.Length; i += 3)
        {
            Vertex(points[i], uvs[i]);
            Vertex(points[i + 1], uvs[i + 1]);
            Vertex(points[i + 2], uvs[i + 2]);
            Vertex(points[i + 2], uvs[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
