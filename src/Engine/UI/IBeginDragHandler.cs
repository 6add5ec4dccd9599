namespace Halvane.Engine;

/// <summary>A component that reacts when a press over this object or a child moves past the drag threshold.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called by the pointer dispatcher; the event object is reused, copy what you keep.</summary>
    void OnBeginDrag(PointerEvent e);
}
