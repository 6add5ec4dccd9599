using System.Collections.Concurrent;
using System.Reflection;

namespace Halvane.Engine;

/// <summary>The fields of a type that hold authored data: public writable instance fields plus [Serialized] ones.</summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> Cache = new();

    /// <summary>Serialized fields of <paramref name="type"/>, base class first, declaration order; cached per type.</summary>
    public static IReadOnlyList<FieldInfo> Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Cache.GetOrAdd(type, Collect);
    }

    private static IReadOnlyList<FieldInfo> Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Reflection returns declaration order in practice; metadata token order makes it explicit.
            FieldFacts.SortByDeclaration(fields);
            foreach (var f in fields)
            {
                if (f.IsInitOnly || f.IsLiteral || FieldFacts.IsNonSerialized(f))
                {
                    continue;
                }
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute), inherit: false))
                {
                    result.Add(f);
                }
            }
        }
        return result.AsReadOnly();
    }
}
