namespace Halvane.Engine.Tests.Content.Twins.B;

/// <summary>Shares its simple name with another component, to show the loader refuses to guess.</summary>
public sealed class Twin : Behaviour
{
    public int b;
}
