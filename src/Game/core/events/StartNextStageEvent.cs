namespace Halvane.Caddow;

/// <summary>The stage with the given id should start.</summary>
public sealed class StartNextStageEvent : AVexoEvent<int>
{
}
