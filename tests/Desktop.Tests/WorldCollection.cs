using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>Tests that run a headless world in this process: one at a time, as tweens and loaders follow <c>World.Current</c>.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "World";
}
