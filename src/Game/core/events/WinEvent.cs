namespace Halvane.Caddow;

/// <summary>The last stage of a level was passed; the argument says whether the hero was saved.</summary>
public sealed class WinEvent : AVexoEvent<bool>
{
}
