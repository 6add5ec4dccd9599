namespace Halvane.Engine.Tests.Core;

/// <summary>A struct holding a reference that must be remapped.</summary>
public struct CloneSpot
{
    public float X;
    public Transform? Anchor;
}
