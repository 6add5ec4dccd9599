namespace Halvane.Engine;

/// <summary>How <see cref="JsonFields"/> writes and reads one type.</summary>
internal enum JsonFieldKind
{
    Bool,
    Int32,
    Int64,
    Single,
    Double,
    String,
    Enum,
    Object,
    Array,
    List,
}
