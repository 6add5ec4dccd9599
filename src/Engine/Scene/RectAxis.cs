namespace Halvane.Engine;

/// <summary>An axis of a rectangle.</summary>
public enum RectAxis
{
    /// <summary>Left to right.</summary>
    Horizontal,
    /// <summary>Bottom to top.</summary>
    Vertical,
}
