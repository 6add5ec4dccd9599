namespace Halvane.Engine.Tests.Core;

/// <summary>A bare behaviour to own routines and delayed calls in tests.</summary>
public sealed class Host : Behaviour
{
}
