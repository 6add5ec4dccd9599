/*
 * Throws from two callbacks with different messages, so a test can tell which one failed.
 */
namespace Halvane.Engine.Tests.Core;

/// <summary>Fails in OnCreate and OnUpdate.</summary>
public sealed class ThrowingProbe : Behaviour
{
    protected override void OnCreate() => throw new InvalidOperationException("create failed");

    protected override void OnUpdate() => throw new InvalidOperationException("update failed");
}
