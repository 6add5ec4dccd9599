using System.Numerics;

using Halvane.Skeleton;

namespace Halvane.Engine.Raylib;

/// <summary>Draws the world through the main camera: sprite renderers and skeletons in render order.</summary>
internal sealed class WorldPass
{
    private readonly TextureSource textures;
    private readonly List<WorldRenderer> renderers = new();
    private ViewportLayout viewport;
    private Matrix4x4 worldToScreen;
    private float cameraReach = 1f;

    /// <summary>Draws with the given textures.</summary>
    public WorldPass(TextureSource textures) => this.textures = textures;

    /// <summary>The camera background to clear the viewport with, or null without a camera.</summary>
    public static Color? Background(World world) => Camera.MainOf(world)?.Background;

    /// <summary>Draws the world's renderers into the viewport; nothing without an enabled camera.</summary>
    public void Render(World world, ViewportLayout viewport)
    {
        if (Camera.MainOf(world) is not { } camera)
            return;
        this.viewport = viewport;
        float ppu = camera.OrthographicSize > 0f ? viewport.Height / (2f * camera.OrthographicSize) : 1f;
        worldToScreen = camera.Transform.WorldToLocal
            * Matrix4x4.CreateScale(ppu, ppu, 1f)
            * Matrix4x4.CreateTranslation(viewport.Width * 0.5f, viewport.Height * 0.5f, 0f);
        cameraReach = RasterReach.OfCamera(camera);
        // The world's pictures are made ahead for the camera's start size only: zooming in (asked at the size the zoom
        // reaches) or zoomed in (art first shown then, like the snow), a picture held only smaller keeps drawing until
        // the bigger one is up, rather than the frame waiting for it. (A level's copy of its camera does not carry the
        // sizes planned on its template, so being zoomed in is not told from those.)
        textures.GrowAhead = true;
        RenderOrder.CollectRenderers(world, renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            WorldRenderer renderer = renderers[i];
            if (renderer is SpriteRenderer sprite)
                DrawSprite(sprite);
            else if (renderer is SkeletonAnimator skeleton)
                SkeletonQuads.Draw(skeleton.GetDrawItems(), worldToScreen, this.viewport, textures, 1f, RasterReach.Of(skeleton.Transform, cameraReach));
        }
        renderers.Clear();
        textures.GrowAhead = false;
    }

    /// <summary>Draws a sprite with a world matrix (the sprite's rect placed by its pivot), mirrored as asked, its picture made <paramref name="reach"/> times the drawn size.</summary>
    public void DrawSprite(Sprite sprite, Matrix4x4 localToWorld, Color color, bool flipX, bool flipY, Vector2 reach)
    {
        if (reach.X == 0f)
            return;
        RayColor c = RayColor.From(color);
        if (c.A == 0)
            return;
        float ppu = sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 100f;
        float w = sprite.Width / ppu, h = sprite.Height / ppu;
        float x0 = -sprite.Pivot.X * w, y0 = -sprite.Pivot.Y * h;
        Matrix4x4 m = localToWorld * worldToScreen;
        Vector2 bl = Window(m, x0, y0);
        Vector2 br = Window(m, x0 + w, y0);
        Vector2 tr = Window(m, x0 + w, y0 + h);
        Vector2 tl = Window(m, x0, y0 + h);
        var uv = new Rect(flipX ? 1f : 0f, flipY ? 1f : 0f, flipX ? -1f : 1f, flipY ? -1f : 1f);
        TextureRegion texture = textures.For(sprite, Vector2.Distance(bl, br) * reach.X, Vector2.Distance(bl, tl) * reach.Y);
        Draw.Quad(texture, bl, br, tr, tl, uv, c);
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        if (renderer.Sprite is { } sprite)
            DrawSprite(sprite, renderer.Transform.LocalToWorld, renderer.Color, renderer.FlipX, renderer.FlipY, RasterReach.Of(renderer.Transform, cameraReach));
    }

    private Vector2 Window(Matrix4x4 m, float x, float y)
    {
        Vector3 s = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(viewport.X + s.X, viewport.Y + viewport.Height - s.Y);
    }
}
