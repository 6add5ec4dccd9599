/*
 * Paints the UI as a stack of canvas layers, walking each canvas's object tree depth first so that
 * children land over their parents. Render fixes the viewport and a per-canvas matrix, which the
 * tree walk and the image and text paths then read from fields, so they work only while it runs.
 * Geometry goes from a rect's local space to y-up viewport pixels, and is flipped to y-down window
 * pixels last. Images and text ask for rasters at the size they reach on screen, so growing
 * pictures are not remade at each step.
 */
using System.Numerics;

using Halvane.Skeleton;

namespace Halvane.Engine.Raylib;

/// <summary>Draws the world's canvases over the world: by sorting order then hierarchy, group alpha multiplied down the tree, masks as scissors.</summary>
internal sealed class UiRenderer
{
    private readonly TextureSource textures;
    private readonly TextRenderer text;
    private readonly ScissorStack scissor;
    // Room for every canvas the game shows at once (popups and the review sheet each bring one), so none grows it in play.
    private readonly List<Canvas> canvases = new(32);
    /// <summary>
    /// Both are per-draw state: the viewport is set once a Render, the matrix anew for each canvas
    /// before its tree is walked.
    /// </summary>
    private ViewportLayout viewport;
    private Matrix4x4 canvasToScreen;

    /// <summary>Draws with the given textures, text and clip stack.</summary>
    public UiRenderer(TextureSource textures, TextRenderer text, ScissorStack scissor)
    {
        this.textures = textures;
        this.text = text;
        this.scissor = scissor;
    }

    /// <summary>Draws every canvas of the world into the viewport.</summary>
    public void Render(World world, ViewportLayout viewport)
    {
        this.viewport = viewport;
        RenderOrder.CollectCanvases(world, canvases);
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            // A nested canvas is measured by its root's rect and scale, so all layers under one
            // root share one pixel grid; with no root, or a root without a rect, it is skipped.
            if (UIGeometry.RootCanvasOf(canvas) is not { RectTransform: { } rootRect } root)
                continue;
            root.Refresh();
            float scale = root.ScaleFactor;
            Rect r = rootRect.Rect;
            // Vectors multiply from the left, so this reads in order: world to root local, the
            // rect's bottom-left corner to the origin, then canvas units to pixels. With a scale
            // of 2, a point 10 units right of that corner lands at x = 20.
            canvasToScreen = rootRect.WorldToLocal * Matrix4x4.CreateTranslation(-r.X, -r.Y, 0f) * Matrix4x4.CreateScale(scale, scale, 1f);
            // Starts from the parent's alpha because DrawTree multiplies in the canvas's own
            // group; starting at the canvas would count that twice.
            float alpha = canvas.Transform.Parent is { } parent ? CanvasGroup.EffectiveAlpha(parent) : 1f;
            DrawTree(canvas.Transform, alpha, layerRoot: true);
            scissor.Clear();
        }
        canvases.Clear();
    }

    private void DrawTree(Transform t, float alpha, bool layerRoot)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        IReadOnlyList<Component> components = o.Components;
        Mask? mask = null;
        for (int c = 0; c < components.Count; c++)
        {
            Component component = components[c];
            // A disabled nested canvas does not stop the walk, so its objects are drawn as part of
            // this layer.
            if (!layerRoot && component is Canvas { Enabled: true })
                return; // drawn as its own layer
            if (component is CanvasGroup { Enabled: true } group)
                alpha *= group.Alpha;
            else if (component is Mask { Enabled: true } m)
                mask = m;
        }
        // Must come before the mask's push: returning after it would skip the pop below and leave
        // the clip on later siblings.
        if (alpha <= 0f)
            return;
        if (o.RectTransform is { } rect)
        {
            for (int c = 0; c < components.Count; c++)
            {
                // A mask that hides its graphic hides every graphic on the same object, yet still
                // clips the children.
                if (components[c] is not Graphic { Enabled: true } graphic || (mask is not null && !mask.ShowMaskGraphic))
                    continue;
                Matrix4x4 m = rect.LocalToWorld * canvasToScreen;
                if (graphic is Image image)
                    DrawImage(image, m, alpha);
                else if (graphic is Text text)
                    DrawText(text, rect, m, alpha);
                else if (graphic is UISkeleton skeleton)
                    // Its item colours already carry the canvas-group alpha.
                    SkeletonQuads.Draw(skeleton.GetDrawItems(), canvasToScreen, viewport, textures, 1f, RasterReach.Of(skeleton.Transform));
            }
            if (mask is not null)
            {
                // Pushed after the object's own graphics, so the mask clips only its children.
                // Scissors are upright rectangles, so a turned mask clips to its bounding box.
                Rect clip = ScreenBounds(rect.Rect, rect.LocalToWorld * canvasToScreen);
                scissor.Push(viewport.X + clip.X, viewport.Y + viewport.Height - clip.YMax, clip.Width, clip.Height);
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
            DrawTree(t.GetChild(i), alpha, layerRoot: false);
        // Repeats the conditions of the push, so that pushes and pops stay paired.
        if (mask is not null && o.RectTransform is not null)
            scissor.Pop();
    }

    private void DrawImage(Image image, Matrix4x4 m, float alpha)
    {
        Rect rect = image.DrawRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        RayColor color = RayColor.From(image.DrawColor, alpha);
        if (color.A == 0)
            return;
        Vector2 bl = Window(m, new Vector2(rect.XMin, rect.YMin));
        Vector2 br = Window(m, new Vector2(rect.XMax, rect.YMin));
        Vector2 tl = Window(m, new Vector2(rect.XMin, rect.YMax));
        // Edge lengths measured after the transform, so turning does not change the raster size: a
        // 100×50 rect at scale 2 asks for 200×100 at any angle.
        float pixelW = Vector2.Distance(bl, br);
        float pixelH = Vector2.Distance(bl, tl);
        Vector2 reach = RasterReach.Of(image.Transform);
        if (reach.X == 0f)
            return;
        TextureRegion texture = textures.For(image.Sprite, pixelW * reach.X, pixelH * reach.Y);

        if (image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            Span<Vector2> local = stackalloc Vector2[RadialFill.MaxVertices];
            Span<Vector2> uvs = stackalloc Vector2[RadialFill.MaxVertices];
            int n = RadialFill.Build(rect, image.FillAmount, image.FillOrigin, image.FillClockwise, local);
            for (int i = 0; i < n; i++)
            {
                // Taken while the vertex is still local, as the next line overwrites it with its
                // window position.
                uvs[i] = new Vector2((local[i].X - rect.X) / rect.Width, (local[i].Y - rect.Y) / rect.Height);
                local[i] = Window(m, local[i]);
            }
            Draw.Triangles(texture, local[..n], uvs[..n], color);
            return;
        }

        Rect uv = image.FillMethod == FillMethod.None ? new Rect(0f, 0f, 1f, 1f) : image.LinearFillUV;
        if (uv.Width <= 0f || uv.Height <= 0f)
            return;
        // The same fractions cut both the rect and the picture, so a partial fill crops instead of
        // squeezing: a uv width of 0.25 on a 200-wide rect draws a 50-wide strip.
        var part = new Rect(rect.X + uv.X * rect.Width, rect.Y + uv.Y * rect.Height, uv.Width * rect.Width, uv.Height * rect.Height);
        Draw.Quad(texture,
            Window(m, new Vector2(part.XMin, part.YMin)),
            Window(m, new Vector2(part.XMax, part.YMin)),
            Window(m, new Vector2(part.XMax, part.YMax)),
            Window(m, new Vector2(part.XMin, part.YMax)),
            uv, color);
    }

    private void DrawText(Text text, RectTransform rect, Matrix4x4 m, float alpha)
    {
        RayColor color = RayColor.From(text.DrawColor, alpha);
        if (color.A == 0 || text.Content.Length == 0)
            return;
        Rect r = rect.Rect;
        // Pixels per local unit along the rect's height; the negated test below also rejects NaN.
        float unit = new Vector2(m.M21, m.M22).Length();
        if (!(unit > 0f))
            return;
        float pixelSize = text.FontSize * unit;
        // Text under a grow is baked once at the size it reaches, not at every size on the way.
        float reach = RasterReach.Of(text.Transform).Y;
        if (reach == 0f)
            return;
        float bakeSize = pixelSize * reach;
        // Needs no turn or skew, no mirroring, and scales equal to within 0.01%; only then can the
        // text be laid out straight in a window-aligned box.
        bool upright = m.M12 == 0f && m.M21 == 0f && m.M11 > 0f && m.M22 > 0f && MathF.Abs(m.M11 - m.M22) <= 1e-4f * m.M22;
        if (upright)
        {
            Rect box = ScreenBounds(r, m);
            this.text.DrawInBox(text.Content, pixelSize,
                viewport.X + box.X, viewport.Y + viewport.Height - box.YMax, box.Width, box.Height,
                text.Alignment, text.Wrap, text.RichText, text.LineSpacing, color, bakeSize);
            return;
        }
        // Turned, mirrored or stretched: lay out in pixels of the rect's own height scale, then map each glyph
        // through the rect's transform (layout x along the rect's x, layout y down its y).
        float inv = 1f / unit;
        Vector2 origin = Window(m, new Vector2(r.XMin, r.YMax));
        // Dividing by unit undoes the scale already in the layout's pixels. The y row is negated
        // twice, for layout y running down and for the window flip, so M22 keeps its sign. Scales
        // of 3 across and 2 up give 1.5 and 1: glyphs stretched sideways only.
        var toWindow = new Matrix3x2(m.M11 * inv, -m.M12 * inv, -m.M21 * inv, m.M22 * inv, origin.X, origin.Y);
        this.text.DrawInBox(text.Content, pixelSize, r.Width * unit, r.Height * unit,
            text.Alignment, text.Wrap, text.RichText, text.LineSpacing, color, toWindow, bakeSize);
    }

    private Vector2 Window(Matrix4x4 m, Vector2 local)
    {
        Vector3 s = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(viewport.X + s.X, viewport.Y + viewport.Height - s.Y);
    }

    private static Rect ScreenBounds(Rect r, Matrix4x4 m)
    {
        // All four corners are needed, since under a turn any of them can be the extreme one. The
        // result is in y-up viewport pixels; callers add the window offset and flip.
        Vector3 a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        Vector3 b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        Vector3 c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        Vector3 d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }
}
