using System.Numerics;

namespace Halvane.Engine;

/// <summary>
/// Maps between a RectTransform's local space and screen pixels (origin bottom-left, y up)
/// through its root canvas: a point at the root canvas rect's lower-left corner is pixel (0, 0),
/// and one canvas unit covers <see cref="Canvas.ScaleFactor"/> pixels.
/// </summary>
public static class UIGeometry
{
    /// <summary>The outermost canvas at or above the component's object, or null outside any canvas.</summary>
    public static Canvas? RootCanvasOf(Component component)
    {
        Canvas? found = null;
        for (Transform? t = component.Transform; t != null; t = t.Parent)
        {
            if (t.GetComponent<Canvas>() is { } canvas)
            {
                found = canvas;
            }
        }

        return found;
    }

    /// <summary>Screen pixels per canvas unit for the tree the transform lives in (1 outside a canvas).</summary>
    public static float ScaleFactor(RectTransform rect) => RootCanvasOf(rect)?.ScaleFactor ?? 1f;

    /// <summary>A point in the transform's local space, in screen pixels.</summary>
    public static Vector2 LocalToScreen(RectTransform rect, Vector2 local)
    {
        Transform space = CanvasSpace(rect, out float scale, out Rect canvasRect);
        Vector3 world = rect.TransformPoint(new Vector3(local, 0f));
        Vector3 c = space.InverseTransformPoint(world);
        return new Vector2((c.X - canvasRect.X) * scale, (c.Y - canvasRect.Y) * scale);
    }

    /// <summary>A screen pixel position in the transform's local space (the inverse of <see cref="LocalToScreen"/>).</summary>
    public static Vector2 ScreenToLocal(RectTransform rect, Vector2 screen)
    {
        Vector3 world = ScreenToWorld(rect, screen);
        Vector3 local = rect.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The transform's rect in screen pixels (axis-aligned bounds of its four corners).</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        Rect r = rect.Rect;
        Vector2 a = LocalToScreen(rect, new Vector2(r.XMin, r.YMin));
        Vector2 b = LocalToScreen(rect, new Vector2(r.XMax, r.YMin));
        Vector2 c = LocalToScreen(rect, new Vector2(r.XMax, r.YMax));
        Vector2 d = LocalToScreen(rect, new Vector2(r.XMin, r.YMax));
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    /// <summary>A screen-pixel rect in the transform's local space (the inverse of <see cref="ScreenRect"/> for unrotated trees).</summary>
    public static Rect ScreenRectToLocal(RectTransform rect, Rect screen)
    {
        Vector2 min = ScreenToLocal(rect, new Vector2(screen.XMin, screen.YMin));
        Vector2 max = ScreenToLocal(rect, new Vector2(screen.XMax, screen.YMax));
        return new Rect(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }

    /// <summary>True when the screen point falls inside the transform's rect (rotation and scale honoured).</summary>
    public static bool Contains(RectTransform rect, Vector2 screen) => rect.Rect.Contains(ScreenToLocal(rect, screen));

    /// <summary>The world-space point (in the canvas tree's transforms) under a screen pixel position.</summary>
    public static Vector3 ScreenToWorld(RectTransform rect, Vector2 screen)
    {
        Transform space = CanvasSpace(rect, out float scale, out Rect canvasRect);
        var c = new Vector3((screen.X / scale) + canvasRect.X, (screen.Y / scale) + canvasRect.Y, 0f);
        return space.TransformPoint(c);
    }

    // The transform whose local space canvas units are measured in, with its rect and pixel scale.
    // Outside any canvas the outermost RectTransform stands in, at one pixel per unit.
    static Transform CanvasSpace(RectTransform rect, out float scale, out Rect canvasRect)
    {
        if (RootCanvasOf(rect) is { RectTransform: { } root } canvas)
        {
            scale = canvas.ScaleFactor;
            canvasRect = root.Rect;
            return root;
        }

        RectTransform top = rect;
        while (top.Parent is RectTransform parent)
        {
            top = parent;
        }

        scale = 1f;
        canvasRect = top.Rect;
        return top;
    }
}
