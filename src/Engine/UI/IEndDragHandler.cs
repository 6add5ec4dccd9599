namespace Halvane.Engine;

/// <summary>A component that reacts when a drag that began on this object is released.</summary>
public interface IEndDragHandler
{
    /// <summary>Called by the pointer dispatcher; the event object is reused, copy what you keep.</summary>
    void OnEndDrag(PointerEvent e);
}
