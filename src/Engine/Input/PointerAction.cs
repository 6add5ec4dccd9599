namespace Halvane.Engine;

/// <summary>What a raw pointer sample reports.</summary>
public enum PointerAction
{
    /// <summary>The button went down.</summary>
    Down,
    /// <summary>The pointer moved.</summary>
    Move,
    /// <summary>The button went up.</summary>
    Up,
}
