using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Halvane.Engine;

/// <summary>
/// JSON of public fields: public instance fields (not readonly, not <c>[NonSerialized]</c>), base
/// class first, in declaration order, exact names, no white space. Supports bool, int, long, float,
/// double (exact round trip; NaN and infinities as strings), string, enums (as numbers), nested
/// classes and structs of such fields, arrays and <c>List&lt;T&gt;</c>. Fields are typed by their declared type.
/// </summary>
public static class JsonFields
{
    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JsonShape.Encoder,
        Indented = false,
        MaxDepth = 64, // a reference cycle fails here instead of running out of stack
    };

    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 64 };

    // Kept per thread and reused, so saving a record allocates nothing once they have grown.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? Utf8Buffer;
    [ThreadStatic]
    private static Utf8JsonWriter? Writer;
    [ThreadStatic]
    private static char[]? Chars;

    /// <summary>The JSON text of <paramref name="value"/>'s public fields, e.g. <c>{"level":3,"stars":[1,2]}</c>.</summary>
    public static string ToJson(object value) => Encoding.UTF8.GetString(WriteUtf8(value));

    /// <summary>
    /// Stores the JSON text of <paramref name="value"/>'s public fields in <paramref name="prefs"/> under <paramref name="key"/>,
    /// as <see cref="Prefs.SetString(string, string)"/> of <see cref="ToJson"/> would; the text goes through buffers kept
    /// for the thread and the key's own buffer, so a save of a record of scalar fields allocates nothing in memory
    /// once these have grown (a backing store may still copy it on its way to disk).
    /// </summary>
    public static void Store(Prefs prefs, string key, object value)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ReadOnlySpan<byte> json = WriteUtf8(value);
        int length = Encoding.UTF8.GetMaxCharCount(json.Length);
        if (Chars is null || Chars.Length < length)
        {
            Chars = new char[Math.Max(length, 256)];
        }

        int written = Encoding.UTF8.GetChars(json, Chars);
        prefs.SetString(key, Chars.AsSpan(0, written));
    }

    // The UTF-8 JSON of the value, valid until the next call on this thread.
    private static ReadOnlySpan<byte> WriteUtf8(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var shape = RecordShape(value.GetType());
        var buffer = Utf8Buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var json = Writer ??= new Utf8JsonWriter(buffer, WriterOptions);
        json.Reset(buffer);
        try
        {
            JsonFieldWriter.WriteObject(json, value, shape);
            json.Flush();
        }
        finally
        {
            // A failed write (a cycle too deep) leaves nothing half-written for the next one.
            json.Reset(buffer);
        }

        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Makes ahead what writing a <paramref name="type"/> needs (its shape, its fields' compiled writers, those of the
    /// records it holds), so the first save of one, on whichever thread, compiles nothing. Safe beside writes on other threads.
    /// </summary>
    public static void Prepare(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        Prepare(RecordShape(type), 0);
    }

    /// <summary>Whether <see cref="Prepare"/> (or a write) has made the compiled writers of <paramref name="type"/>'s own fields.</summary>
    public static bool IsPrepared(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return JsonShape.Of(type).ScalarWritersMade;
    }

    private static void Prepare(JsonShape shape, int depth)
    {
        shape.TakeScalarWriters();
        if (depth >= WriterOptions.MaxDepth)
        {
            return;
        }

        foreach (var member in shape.Members)
        {
            var inner = JsonShape.Of(member.Field.FieldType);
            var record = inner.Kind == JsonFieldKind.Object ? inner
                : inner.ElementType is { } element && JsonShape.Of(element) is { Kind: JsonFieldKind.Object } item ? item
                : null;
            if (record is not null && !record.ScalarWritersMade)
            {
                Prepare(record, depth + 1);
            }
        }
    }

    /// <summary>A new <typeparamref name="T"/> with the members found in <paramref name="json"/>; throws <see cref="FormatException"/> when the text is not valid JSON or a member has the wrong type.</summary>
    public static T FromJson<T>(string json)
        where T : new()
    {
        object target = new T();
        Overwrite(json, target);
        return (T)target;
    }

    /// <summary>
    /// Sets the fields of <paramref name="target"/> named in <paramref name="json"/>; absent members keep their values,
    /// unknown ones are ignored. Throws <see cref="FormatException"/> (leaving the target unchanged) when the text is bad.
    /// </summary>
    public static void Overwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var shape = RecordShape(target.GetType());
        using var document = Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"JSON text for {target.GetType().Name} must be an object, found {root.ValueKind}");
        }

        JsonFieldReader.ReadInto(root, target, shape, "$", apply: false);
        JsonFieldReader.ReadInto(root, target, shape, "$", apply: true);
    }

    private static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, ReaderOptions);
        }
        catch (JsonException e)
        {
            throw new FormatException("Not valid JSON: " + e.Message, e);
        }
    }

    private static JsonShape RecordShape(Type type)
    {
        var shape = JsonShape.Of(type);
        return shape.Kind == JsonFieldKind.Object
            ? shape
            : throw new ArgumentException($"JsonFields works on objects with fields, not on {type}", nameof(type));
    }
}
