namespace Halvane.Caddow;

/// <summary>The axis along which a looping background scrolls.</summary>
public enum LoopDirection
{
    Horizontal = 0,
    Vertical = 1,
}
