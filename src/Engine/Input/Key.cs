namespace Halvane.Engine;

/// <summary>Keys the engine knows; the backend maps its own codes onto these.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,
    /// <summary>Escape, also the "back" action.</summary>
    Escape,
    /// <summary>Enter.</summary>
    Enter,
    /// <summary>Space bar.</summary>
    Space,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>Left arrow.</summary>
    Left,
    /// <summary>Right arrow.</summary>
    Right,
    /// <summary>Up arrow.</summary>
    Up,
    /// <summary>Down arrow.</summary>
    Down,
    /// <summary>F1.</summary>
    F1,
    /// <summary>F2.</summary>
    F2,
    /// <summary>F5 (reload).</summary>
    F5,
    /// <summary>F12 (screenshot).</summary>
    F12,
    /// <summary>The letter R (the level-authoring build's reload).</summary>
    R,
}
