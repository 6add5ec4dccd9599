namespace Halvane.Engine.Tests.Content;

/// <summary>A nested struct; unwritten fields keep the component's defaults.</summary>
public struct ProbeSpot
{
    public float x;
    public float y;
}
