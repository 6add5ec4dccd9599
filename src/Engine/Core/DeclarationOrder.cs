using System.Reflection;

namespace Halvane.Engine;

/// <summary>Puts the fields reflection gives in the order they are declared in the source.</summary>
internal static class DeclarationOrder
{
    /// <summary>Sorts by metadata token, which follows declaration order; a natively compiled build has no tokens but lists its fields in declaration order already, so they stay as given there.</summary>
    public static void Sort(FieldInfo[] fields)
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
}
