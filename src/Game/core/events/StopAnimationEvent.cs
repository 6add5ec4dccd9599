namespace Halvane.Caddow;

/// <summary>Character animation should stop.</summary>
public sealed class StopAnimationEvent : AVexoEvent
{
}
