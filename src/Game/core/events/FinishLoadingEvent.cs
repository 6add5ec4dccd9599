namespace Halvane.Caddow;

/// <summary>The loading animation ended.</summary>
public sealed class FinishLoadingEvent : AVexoEvent
{
}
