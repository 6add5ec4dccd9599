using Halvane.Engine;

namespace Halvane.Bench;

/// <summary>A behaviour with a trivial update.</summary>
public sealed class BenchCounter : Behaviour
{
    public int Frames;

    protected override void OnUpdate() => Frames++;
}
