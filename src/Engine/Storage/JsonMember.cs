using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace Halvane.Engine;

/// <summary>One public field as <see cref="JsonFields"/> sees it: its name, written once, and its type.</summary>
internal sealed class JsonMember
{
    private Action<Utf8JsonWriter, object>? scalarWriter;
    private bool scalarWriterMade;

    public JsonMember(FieldInfo field)
    {
        Field = field;
        Name = JsonEncodedText.Encode(field.Name, JsonShape.Encoder);
    }

    public FieldInfo Field { get; }

    public JsonEncodedText Name { get; }

    /// <summary>For a field of a scalar kind (bool, numbers, string): writes its value read from the owner
    /// without boxing it, so saving a record allocates nothing; none for other kinds.</summary>
    public Action<Utf8JsonWriter, object>? ScalarWriter
    {
        get
        {
            if (!scalarWriterMade)
            {
                scalarWriter = MakeScalarWriter(Field);
                scalarWriterMade = true;
            }
            return scalarWriter;
        }
    }

    private static Action<Utf8JsonWriter, object>? MakeScalarWriter(FieldInfo field)
    {
        string? method = JsonShape.Of(field.FieldType).Kind switch
        {
            JsonFieldKind.Bool => nameof(JsonFieldWriter.WriteBool),
            JsonFieldKind.Int32 => nameof(JsonFieldWriter.WriteInt32),
            JsonFieldKind.Int64 => nameof(JsonFieldWriter.WriteInt64),
            JsonFieldKind.Single => nameof(JsonFieldWriter.WriteFloat),
            JsonFieldKind.Double => nameof(JsonFieldWriter.WriteDouble),
            JsonFieldKind.String => nameof(JsonFieldWriter.WriteString),
            _ => null,
        };
        if (method is null || field.DeclaringType is null)
        {
            return null;
        }
        ParameterExpression writer = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
        ParameterExpression owner = Expression.Parameter(typeof(object), "owner");
        Expression value = Expression.Field(Expression.Convert(owner, field.DeclaringType), field);
        MethodInfo write = typeof(JsonFieldWriter).GetMethod(method, BindingFlags.Public | BindingFlags.Static)!;
        return Expression.Lambda<Action<Utf8JsonWriter, object>>(Expression.Call(write, writer, value), writer, owner).Compile();
    }
}
