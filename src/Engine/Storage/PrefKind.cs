namespace Halvane.Engine;

/// <summary>The type a preference value was written with; a key keeps the type of its last write.</summary>
internal enum PrefKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
