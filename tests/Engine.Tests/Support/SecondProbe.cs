namespace Halvane.Engine.Tests.Core;

/// <summary>A second probe type, so an object can carry two components in a known order.</summary>
public sealed class SecondProbe : LifecycleProbe
{
}
