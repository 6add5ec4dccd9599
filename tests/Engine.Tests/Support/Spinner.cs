using System.Numerics;

namespace Halvane.Engine.Tests.Core;

/// <summary>Per-frame work of a typical behaviour: reads the clock, moves its transform.</summary>
public sealed class Spinner : Behaviour
{
    public float Speed = 1f;

    protected override void OnUpdate()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + (Speed * GameTime.DeltaTime), p.Y, p.Z);
    }
}
