namespace Halvane.Caddow;

/// <summary>Which way a floating notice travels.</summary>
public enum NoticeFlyingDirection
{
    Up = 0,
    Down = 1,
}
