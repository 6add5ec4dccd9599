namespace Halvane.Engine.Tests.Core;

/// <summary>A frame system that does nothing, to walk the system hook.</summary>
public sealed class NoopSystem : IFrameSystem
{
    public int Runs { get; private set; }

    public void Run(World world) => Runs++;
}
