/*
 * Counts its late updates and overrides no other callback.
 */
namespace Halvane.Engine.Tests.Core;

public sealed class LateOnly : Behaviour
{
    public int Count;

    protected override void OnLateUpdate() => Count++;
}
