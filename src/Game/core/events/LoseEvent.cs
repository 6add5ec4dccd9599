namespace Halvane.Caddow;

/// <summary>A fail clip ended; the argument says whether the hero was saved.</summary>
public sealed class LoseEvent : AVexoEvent<bool>
{
}
