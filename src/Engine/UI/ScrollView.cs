using System.Numerics;

namespace Halvane.Engine;

/// <summary>
/// Lets the player drag a content rect inside a viewport, kept within the content's edges, with
/// inertia after release. The content follows the pointer from where it was pressed. Normalised positions run 0..1: 0 is the left / bottom end, 1 the right / top.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Serialized] RectTransform? content;
    [Serialized] RectTransform? viewport;
    [Serialized] bool horizontal = true;
    [Serialized] bool vertical = true;
    [Serialized] bool inertia = true;
    [Serialized] float decelerationRate = 0.135f;

    Vector2 velocity;
    Vector2 frameDrag;
    bool dragging;
    bool dragMovedThisFrame;

    // The first drag step is measured from the press, so the travel under the drag threshold is not lost
    // and the content stays under the pointer for the whole drag.
    bool fromPress;

    /// <summary>The rect that moves; a child of the viewport.</summary>
    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The window onto the content; this object's rect when none is set.</summary>
    public RectTransform? Viewport { get => viewport ?? RectTransform; set => viewport = value; }

    /// <summary>True lets the content move sideways.</summary>
    public bool Horizontal { get => horizontal; set => horizontal = value; }

    /// <summary>True lets the content move up and down.</summary>
    public bool Vertical { get => vertical; set => vertical = value; }

    /// <summary>True keeps the content gliding after a release, slowing down.</summary>
    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>Fraction of the glide speed left after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get => Math.Clamp(decelerationRate, 0f, 1f); set => decelerationRate = Math.Clamp(value, 0f, 1f); }

    /// <summary>Glide speed in viewport units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    /// <summary>True while a drag is moving the content.</summary>
    public bool IsDragging => dragging;

    /// <summary>Both normalised positions.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's, 1 with the right edges aligned.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    /// <summary>0 with the content's bottom edge at the viewport's, 1 with the top edges aligned.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    void IBeginDragHandler.OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        fromPress = true;
        velocity = Vector2.Zero;
        frameDrag = Vector2.Zero;
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!dragging || Viewport is not { } view)
        {
            return;
        }

        Vector2 from = UIGeometry.ScreenToLocal(view, fromPress ? e.PressPosition : e.Position - e.Delta);
        fromPress = false;
        Vector2 to = UIGeometry.ScreenToLocal(view, e.Position);
        frameDrag += MoveBy(to - from);
        dragMovedThisFrame = true;
    }

    void IEndDragHandler.OnEndDrag(PointerEvent e)
    {
        dragging = false;
        if (!inertia)
        {
            velocity = Vector2.Zero;
        }
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        float dt = SceneObject.World?.Time.UnscaledDeltaTime ?? 0f;
        if (dt <= 0f)
        {
            return;
        }

        if (dragging)
        {
            // Smooth the drag speed so the glide after release matches the last few frames.
            Vector2 sample = dragMovedThisFrame ? frameDrag / dt : Vector2.Zero;
            velocity = Vector2.Lerp(velocity, sample, MathF.Min(1f, dt * 10f));
            frameDrag = Vector2.Zero;
            dragMovedThisFrame = false;
            return;
        }

        if (!inertia || velocity == Vector2.Zero)
        {
            return;
        }

        Vector2 want = velocity * dt;
        Vector2 moved = MoveBy(want);
        float keep = MathF.Pow(DecelerationRate, dt);
        velocity = new Vector2(
            moved.X == want.X ? velocity.X * keep : 0f,
            moved.Y == want.Y ? velocity.Y * keep : 0f);
        if (velocity.LengthSquared() < 1f)
        {
            velocity = Vector2.Zero;
        }
    }

    // Moves the content by a viewport-space offset, kept inside the edges; returns what was applied.
    Vector2 MoveBy(Vector2 delta)
    {
        if (content is null || Viewport is not { } view || !Bounds(view, content, out Vector2 min, out Vector2 max))
        {
            return Vector2.Zero;
        }

        Rect r = view.Rect;
        float dx = horizontal ? ClampAxis(delta.X, min.X, max.X, r.XMin, r.XMax) : 0f;
        float dy = vertical ? ClampAxis(delta.Y, min.Y, max.Y, r.YMin, r.YMax) : 0f;
        var applied = new Vector2(dx, dy);
        if (applied != Vector2.Zero)
        {
            Shift(view, content, applied);
        }

        return applied;
    }

    float GetNormalized(int axis)
    {
        if (content is null || Viewport is not { } view || !Bounds(view, content, out Vector2 min, out Vector2 max))
        {
            return 0f;
        }

        Rect r = view.Rect;
        float viewMin = axis == 0 ? r.XMin : r.YMin;
        float viewSize = axis == 0 ? r.Width : r.Height;
        float contentMin = axis == 0 ? min.X : min.Y;
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float room = contentSize - viewSize;
        return room > 0f ? Math.Clamp((viewMin - contentMin) / room, 0f, 1f) : 0f;
    }

    void SetNormalized(int axis, float value)
    {
        if (content is null || Viewport is not { } view || !Bounds(view, content, out Vector2 min, out Vector2 max))
        {
            return;
        }

        Rect r = view.Rect;
        float viewMin = axis == 0 ? r.XMin : r.YMin;
        float viewSize = axis == 0 ? r.Width : r.Height;
        float contentMin = axis == 0 ? min.X : min.Y;
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float room = contentSize - viewSize;
        if (room <= 0f)
        {
            return;
        }

        float wantMin = viewMin - (room * Math.Clamp(value, 0f, 1f));
        float d = wantMin - contentMin;
        Shift(view, content, axis == 0 ? new Vector2(d, 0f) : new Vector2(0f, d));
    }

    // Content may only move while it covers the viewport on that axis; it never uncovers an edge.
    static float ClampAxis(float delta, float contentMin, float contentMax, float viewMin, float viewMax)
    {
        float size = contentMax - contentMin;
        if (size <= viewMax - viewMin)
        {
            return 0f;
        }

        // Returned unchanged when nothing is clamped, so callers can tell a stop at the edge by equality.
        float newMin = contentMin + delta;
        if (newMin < viewMax - size)
        {
            return viewMax - size - contentMin;
        }

        return newMin > viewMin ? viewMin - contentMin : delta;
    }

    // Axis-aligned bounds of the content's rect, in the viewport's local space.
    static bool Bounds(RectTransform view, RectTransform content, out Vector2 min, out Vector2 max)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = view.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return max.X >= min.X && max.Y >= min.Y;
    }

    // Moves the content by an offset given in viewport space, converted to its parent's space.
    static void Shift(RectTransform view, RectTransform content, Vector2 delta)
    {
        Vector2 local = delta;
        if (content.Parent is { } parent && parent != view)
        {
            Vector3 a = parent.InverseTransformPoint(view.TransformPoint(Vector3.Zero));
            Vector3 b = parent.InverseTransformPoint(view.TransformPoint(new Vector3(delta, 0f)));
            local = new Vector2(b.X - a.X, b.Y - a.Y);
        }

        content.AnchoredPosition += local;
    }
}
