namespace Halvane.Engine.Tests.Content;

/// <summary>A nested plain class written as a mapping of its fields.</summary>
public sealed class ProbeInner
{
    public int amount;
    public string caption = "default caption";
}
