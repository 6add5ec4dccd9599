namespace Halvane.Caddow;

/// <summary>A level starts: its number of shown stages and its 0-based id.</summary>
public sealed class ShowProgressBarEvent : AVexoEvent<int, int>
{
}
