namespace Halvane.Caddow;

/// <summary>The current stage gets a new progress-bar mark.</summary>
public sealed class ChangeProgressBarEvent : AVexoEvent<ProgressBarItemType>
{
}
