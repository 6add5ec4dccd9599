namespace Halvane.Caddow;

/// <summary>Character animation should resume.</summary>
public sealed class StartAnimationEvent : AVexoEvent
{
}
