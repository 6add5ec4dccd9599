namespace Halvane.Engine;

/// <summary>A component that reacts when the pointer goes down over this object or a child with no handler of its own.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called by the pointer dispatcher; the event object is reused, copy what you keep.</summary>
    void OnPointerDown(PointerEvent e);
}
