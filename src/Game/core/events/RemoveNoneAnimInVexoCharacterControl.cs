namespace Halvane.Caddow;

/// <summary>Characters should drop their empty animation.</summary>
public sealed class RemoveNoneAnimInVexoCharacterControl : AVexoEvent
{
}
