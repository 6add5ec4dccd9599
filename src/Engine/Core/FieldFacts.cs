using System.Reflection;

namespace Halvane.Engine;

/// <summary>What the serializers ask of the fields reflection gives, answered the same in the normal and the natively compiled build.</summary>
internal static class FieldFacts
{
    /// <summary>Sorts by metadata token, which follows declaration order; a natively compiled build has no tokens but lists its fields in declaration order already, so they stay as given there.</summary>
    public static void SortByDeclaration(FieldInfo[] fields)
    {
        foreach (var f in fields)
        {
            if (!f.HasMetadataToken())
            {
                return;
            }
        }
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
    }

    /// <summary>
    /// True for a field marked [NonSerialized]. The attribute is kept as a flag of the field, and reading the flag
    /// costs nothing where searching the field's attributes is slow (a natively compiled build).
    /// </summary>
#pragma warning disable SYSLIB0050 // The flag is how the runtime stores [NonSerialized]; no formatter is used.
    public static bool IsNonSerialized(FieldInfo field) => field.IsNotSerialized;
#pragma warning restore SYSLIB0050
}
