using System.Numerics;
using Halvane.Engine;

namespace Halvane.Bench;

/// <summary>A behaviour that moves its transform by the frame's delta.</summary>
public sealed class BenchMover : Behaviour
{
    public float Speed = 1f;

    protected override void OnUpdate()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + (Speed * GameTime.DeltaTime), p.Y, p.Z);
    }
}
