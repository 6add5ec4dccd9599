/*
 * Counts its updates and overrides no other callback.
 */
namespace Halvane.Engine.Tests.Core;

public sealed class UpdateOnly : Behaviour
{
    public int Count;

    protected override void OnUpdate() => Count++;
}
