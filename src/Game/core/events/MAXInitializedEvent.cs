namespace Halvane.Caddow;

/// <summary>The mediation service has started.</summary>
public sealed class MAXInitializedEvent : AVexoEvent
{
}
