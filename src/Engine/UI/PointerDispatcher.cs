using System.Numerics;

namespace Halvane.Engine;

/// <summary>
/// Turns the frame's pointer samples into UI events. A press goes to the first pointer-down handler
/// above the topmost raycast hit (or, lacking one, the first click handler), which later gets the
/// pointer-up; a release over that same object clicks it. Moving past <see cref="DragThreshold"/>
/// starts a drag on the first object above the hit with a drag handler, and every drag handler on it
/// gets begin / drag / end; a drag cancels the click. One press is tracked at a time.
/// </summary>
public sealed class PointerDispatcher : IFrameSystem
{
    readonly PointerEvent e = new();
    bool down;
    int pointerId;
    Vector2 pressPosition;
    Vector2 lastPosition;
    SceneObject? pressTarget;
    SceneObject? dragTarget;
    bool dragging;
    bool eligibleForClick;

    enum Kind
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    /// <summary>Finds what lies under the pointer; shared with anyone who needs the same answer.</summary>
    public UIRaycaster Raycaster { get; } = new();

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>True while a press is held.</summary>
    public bool IsPressed => down;

    /// <summary>True while the held press is dragging.</summary>
    public bool IsDragging => dragging;

    /// <summary>Runs in the world's pointer phase: handles the frame's pointer samples.</summary>
    public void Run(World world) => Dispatch(world);

    /// <summary>Handles every pointer sample the world's input holds for this frame, in order.</summary>
    public void Dispatch(World world)
    {
        InputState input = world.Input;
        for (int i = 0; i < input.PointerEventCount; i++)
        {
            Handle(world, input.GetPointerEvent(i));
        }
    }

    /// <summary>Handles one pointer sample.</summary>
    public void Handle(World world, in PointerInput sample)
    {
        switch (sample.Action)
        {
            case PointerAction.Down:
                if (down)
                {
                    // A lost release (focus change, dropped sample) must not leave a press hanging.
                    Release(world, lastPosition);
                }

                Press(world, sample.Position, sample.PointerId);
                break;
            case PointerAction.Move:
                if (down && sample.PointerId == pointerId)
                {
                    Move(sample.Position);
                }

                break;
            case PointerAction.Up:
                if (down && sample.PointerId == pointerId)
                {
                    Release(world, sample.Position);
                }

                break;
        }
    }

    /// <summary>Ends a held press without a click (the window lost focus, the scene is leaving).</summary>
    public void Cancel()
    {
        if (!down)
        {
            return;
        }

        eligibleForClick = false;
        Fill(lastPosition, Vector2.Zero, null);
        if (dragging && Live(dragTarget))
        {
            Send(dragTarget!, Kind.EndDrag);
        }

        if (Live(pressTarget))
        {
            Send(pressTarget!, Kind.Up);
        }

        Clear();
    }

    void Press(World world, Vector2 position, int id)
    {
        down = true;
        pointerId = id;
        pressPosition = position;
        lastPosition = position;
        dragging = false;
        eligibleForClick = true;
        SceneObject? hit = Raycaster.Raycast(world, position);
        pressTarget = FirstWith(hit, Kind.Down) ?? FirstWith(hit, Kind.Click);
        dragTarget = FirstWith(hit, Kind.BeginDrag);
        Fill(position, Vector2.Zero, hit);
        if (pressTarget is not null)
        {
            Send(pressTarget, Kind.Down);
        }
    }

    void Move(Vector2 position)
    {
        Vector2 delta = position - lastPosition;
        if (delta == Vector2.Zero)
        {
            return;
        }

        lastPosition = position;
        if (!dragging && dragTarget is not null && Vector2.Distance(position, pressPosition) >= DragThreshold)
        {
            dragging = true;
            eligibleForClick = false;
            Fill(position, delta, null);
            if (pressTarget is not null && pressTarget != dragTarget)
            {
                // The drag takes over the press: release the pressed control now so it stops looking held.
                if (Live(pressTarget))
                {
                    Send(pressTarget, Kind.Up);
                }

                pressTarget = null;
            }

            if (Live(dragTarget))
            {
                Send(dragTarget, Kind.BeginDrag);
            }
        }

        if (dragging && Live(dragTarget))
        {
            Fill(position, delta, null);
            Send(dragTarget!, Kind.Drag);
        }
    }

    void Release(World world, Vector2 position)
    {
        Move(position);
        SceneObject? hit = eligibleForClick && pressTarget is not null ? Raycaster.Raycast(world, position) : null;
        Fill(position, Vector2.Zero, hit);
        if (dragging && Live(dragTarget))
        {
            Send(dragTarget!, Kind.EndDrag);
        }

        if (Live(pressTarget))
        {
            Send(pressTarget!, Kind.Up);
            if (eligibleForClick && FirstWith(hit, Kind.Click) == pressTarget)
            {
                Send(pressTarget!, Kind.Click);
            }
        }

        Clear();
    }

    void Clear()
    {
        down = false;
        dragging = false;
        eligibleForClick = false;
        pressTarget = null;
        dragTarget = null;
        e.Reset();
    }

    void Fill(Vector2 position, Vector2 delta, SceneObject? hit)
    {
        e.Position = position;
        e.Delta = delta;
        e.PressPosition = pressPosition;
        e.Dragging = dragging;
        e.Hit = hit;
        e.Pressed = pressTarget;
    }

    static bool Live(SceneObject? o) => o is { IsDestroyed: false, ActiveInHierarchy: true };

    // The first object at or above the start that has a live handler of the kind (drag kinds count together).
    static SceneObject? FirstWith(SceneObject? start, Kind kind)
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (Accepts(components[c], kind))
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    static bool Accepts(Component component, Kind kind)
    {
        if (component is not Behaviour { IsActiveAndEnabled: true, IsDestroyed: false })
        {
            return false;
        }

        return kind switch
        {
            Kind.Down => component is IPointerDownHandler,
            Kind.Up => component is IPointerUpHandler,
            Kind.Click => component is IPointerClickHandler,
            _ => component is IBeginDragHandler or IDragHandler or IEndDragHandler,
        };
    }

    void Send(SceneObject target, Kind kind)
    {
        IReadOnlyList<Component> components = target.Components;
        for (int c = 0; c < components.Count; c++)
        {
            Component component = components[c];
            if (component is not Behaviour { IsActiveAndEnabled: true, IsDestroyed: false })
            {
                continue;
            }

            switch (kind)
            {
                case Kind.Down when component is IPointerDownHandler h:
                    h.OnPointerDown(e);
                    break;
                case Kind.Up when component is IPointerUpHandler h:
                    h.OnPointerUp(e);
                    break;
                case Kind.Click when component is IPointerClickHandler h:
                    h.OnPointerClick(e);
                    break;
                case Kind.BeginDrag when component is IBeginDragHandler h:
                    h.OnBeginDrag(e);
                    break;
                case Kind.Drag when component is IDragHandler h:
                    h.OnDrag(e);
                    break;
                case Kind.EndDrag when component is IEndDragHandler h:
                    h.OnEndDrag(e);
                    break;
            }
        }
    }
}
