namespace Halvane.Engine.Tests.Core;

/// <summary>Overrides no per-frame method.</summary>
public sealed class Quiet : Behaviour
{
    protected override void OnEnable()
    {
    }
}
