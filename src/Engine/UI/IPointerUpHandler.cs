namespace Halvane.Engine;

/// <summary>A component that reacts when the press that went down on this object is released (wherever it is released).</summary>
public interface IPointerUpHandler
{
    /// <summary>Called by the pointer dispatcher; the event object is reused, copy what you keep.</summary>
    void OnPointerUp(PointerEvent e);
}
