namespace Halvane.Caddow;

/// <summary>The player continues the failed stage.</summary>
public sealed class StartCurrentStageEvent : AVexoEvent
{
}
