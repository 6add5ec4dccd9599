using System.Numerics;
using Halvane.Skeleton;

namespace Halvane.Engine.Raylib;

/// <summary>Draws a skeleton's posed pictures: each slot's sprite on its quad, in its colour, back to front.</summary>
internal static class SkeletonQuads
{
    /// <summary>Draws the items, mapping their space to viewport pixels (y up) with <paramref name="toScreen"/>; pictures are made <paramref name="reach"/> times the drawn size (see <see cref="RasterReach"/>).</summary>
    public static void Draw(ReadOnlySpan<SkeletonDrawItem> items, Matrix4x4 toScreen, ViewportLayout viewport, TextureSource textures, float alpha, Vector2 reach)
    {
        if (reach.X == 0f)
            return;
        for (int i = 0; i < items.Length; i++)
        {
            SkeletonDrawItem item = items[i];
            RayColor color = RayColor.From(item.Color, alpha);
            if (color.A == 0)
                continue;
            Matrix4x4 m = item.QuadToWorld * toScreen;
            Vector2 bl = Window(m, 0f, 0f, viewport);
            Vector2 br = Window(m, 1f, 0f, viewport);
            Vector2 tr = Window(m, 1f, 1f, viewport);
            Vector2 tl = Window(m, 0f, 1f, viewport);
            TextureRegion texture = textures.For(item.Sprite, Vector2.Distance(bl, br) * reach.X, Vector2.Distance(bl, tl) * reach.Y);
            Raylib.Draw.Quad(texture, bl, br, tr, tl, new Rect(0f, 0f, 1f, 1f), color);
        }
    }

    private static Vector2 Window(Matrix4x4 m, float x, float y, ViewportLayout v)
    {
        Vector3 s = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(v.X + s.X, v.Y + v.Height - s.Y);
    }
}
