namespace Halvane.Engine.Tests.Core;

/// <summary>A data asset: not [Serializable], so copies share it.</summary>
public sealed class SharedAsset
{
    public int Value;
}
