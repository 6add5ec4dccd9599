namespace Halvane.Engine;

/// <summary>A component that reacts when a press that went down on this object is released over it again without dragging.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called by the pointer dispatcher; the event object is reused, copy what you keep.</summary>
    void OnPointerClick(PointerEvent e);
}
