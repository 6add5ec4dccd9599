using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;

namespace Halvane.Engine;

/// <summary>What <see cref="JsonFields"/> knows about a type, worked out once per type.</summary>
internal sealed class JsonShape
{
    /// <summary>Escapes only what JSON requires, so saved text stays readable (accents, symbols).</summary>
    public static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly ConcurrentDictionary<Type, JsonShape> Cache = new();

    private const int WritersNotMade = 0;
    private const int WritersBeingMade = 1;
    private const int WritersMade = 2;

    private readonly Lazy<JsonMember[]> members;
    private int scalarWriters;
    private readonly Lazy<Dictionary<string, JsonMember>> byName;

    private JsonShape(Type type, JsonFieldKind kind, Type? elementType)
    {
        Type = type;
        Kind = kind;
        ElementType = elementType;
        // Lazy so types that contain themselves (a node with a list of nodes) can be described.
        members = new Lazy<JsonMember[]>(() => CollectMembers(type));
        byName = new Lazy<Dictionary<string, JsonMember>>(() =>
        {
            var map = new Dictionary<string, JsonMember>(StringComparer.Ordinal);
            foreach (var m in members.Value)
            {
                map[m.Field.Name] = m; // a field hidden with "new" in a subclass wins
            }

            return map;
        });
    }

    public Type Type { get; }

    public JsonFieldKind Kind { get; }

    /// <summary>Element type of an array or list.</summary>
    public Type? ElementType { get; }

    /// <summary>Fields of an object kind, base class first, each in declaration order.</summary>
    public JsonMember[] Members => members.Value;

    public Dictionary<string, JsonMember> MembersByName => byName.Value;

    /// <summary>Whether the members' scalar writers are made.</summary>
    public bool ScalarWritersMade => Volatile.Read(ref scalarWriters) == WritersMade;

    /// <summary>
    /// Whether a write may use the members' <see cref="JsonMember.ScalarWriter"/>s: they were made, or are made now by
    /// this thread. False while another thread makes them (a warm-up on the pool): that write reads the fields by
    /// reflection instead, with the same text, rather than compiling them a second time or waiting for them.
    /// </summary>
    public bool TakeScalarWriters()
    {
        if (Volatile.Read(ref scalarWriters) == WritersMade)
        {
            return true;
        }

        if (Interlocked.CompareExchange(ref scalarWriters, WritersBeingMade, WritersNotMade) != WritersNotMade)
        {
            return Volatile.Read(ref scalarWriters) == WritersMade;
        }

        try
        {
            foreach (var member in Members)
            {
                _ = member.ScalarWriter;
            }
        }
        finally
        {
            Volatile.Write(ref scalarWriters, WritersMade);
        }

        return true;
    }

    /// <summary>The shape of <paramref name="type"/>; throws <see cref="NotSupportedException"/> for types that cannot be written and read back.</summary>
    public static JsonShape Of(Type type) => Cache.GetOrAdd(type, Describe);

    private static JsonShape Describe(Type type)
    {
        if (type == typeof(bool))
        {
            return new JsonShape(type, JsonFieldKind.Bool, null);
        }

        if (type == typeof(int))
        {
            return new JsonShape(type, JsonFieldKind.Int32, null);
        }

        if (type == typeof(long))
        {
            return new JsonShape(type, JsonFieldKind.Int64, null);
        }

        if (type == typeof(float))
        {
            return new JsonShape(type, JsonFieldKind.Single, null);
        }

        if (type == typeof(double))
        {
            return new JsonShape(type, JsonFieldKind.Double, null);
        }

        if (type == typeof(string))
        {
            return new JsonShape(type, JsonFieldKind.String, null);
        }

        if (type.IsEnum)
        {
            return new JsonShape(type, JsonFieldKind.Enum, null);
        }

        if (type.IsSZArray)
        {
            return new JsonShape(type, JsonFieldKind.Array, type.GetElementType());
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new JsonShape(type, JsonFieldKind.List, type.GetGenericArguments()[0]);
        }

        if (IsPlainRecord(type))
        {
            return new JsonShape(type, JsonFieldKind.Object, null);
        }

        throw new NotSupportedException($"JsonFields cannot write and read back values of type {type}");
    }

    // Anything else that is not a class or struct of public fields would be written as "{}" and lose its data.
    private static bool IsPlainRecord(Type type) =>
        !type.IsPrimitive && !type.IsPointer && !type.IsArray && !type.IsInterface && !type.IsAbstract
        && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type)
        && type != typeof(object) && type != typeof(decimal) && type != typeof(DateTime)
        && type != typeof(DateTimeOffset) && type != typeof(TimeSpan) && type != typeof(Guid)
        && Nullable.GetUnderlyingType(type) == null && !type.ContainsGenericParameters;

    private static JsonMember[] CollectMembers(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var result = new List<JsonMember>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order; GetFields does not promise it.
            FieldFacts.SortByDeclaration(fields);
            foreach (var f in fields)
            {
                if (!f.IsInitOnly && !FieldFacts.IsNonSerialized(f))
                {
                    RequireSupported(f);
                    result.Add(new JsonMember(f));
                }
            }
        }

        return result.ToArray();
    }

    private static void RequireSupported(FieldInfo field)
    {
        try
        {
            Of(field.FieldType);
        }
        catch (NotSupportedException e)
        {
            throw new NotSupportedException($"{field.DeclaringType}.{field.Name}: {e.Message}", e);
        }
    }
}
