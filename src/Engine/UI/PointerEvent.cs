using System.Numerics;

namespace Halvane.Engine;

/// <summary>
/// One pointer event handed to UI handlers. The dispatcher reuses a single instance, so a handler
/// copies the values it needs and never keeps the object.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Current pointer position in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True once the press has moved past the drag threshold.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The topmost raycast target under the pointer when the event was raised, if any.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The object whose handlers received the press (pointer-down or click), if any.</summary>
    public SceneObject? Pressed { get; internal set; }

    internal void Reset()
    {
        Position = default;
        Delta = default;
        PressPosition = default;
        Dragging = false;
        Hit = null;
        Pressed = null;
    }
}
