namespace Halvane.Caddow;

/// <summary>An interstitial was dismissed.</summary>
public sealed class IntersShowCompletedEvent : AVexoEvent
{
}
