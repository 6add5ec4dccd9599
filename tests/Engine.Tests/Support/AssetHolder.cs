namespace Halvane.Engine.Tests.Core;

/// <summary>Keeps any value in a field, so a test can hide a sprite in whatever shape of data it likes.</summary>
public sealed class AssetHolder : Behaviour
{
    public object? Held;
}
