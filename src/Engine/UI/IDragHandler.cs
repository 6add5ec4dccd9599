namespace Halvane.Engine;

/// <summary>A component that reacts when the pointer moves during a drag that began on this object.</summary>
public interface IDragHandler
{
    /// <summary>Called by the pointer dispatcher; the event object is reused, copy what you keep.</summary>
    void OnDrag(PointerEvent e);
}
