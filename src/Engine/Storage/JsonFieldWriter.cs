/*
 * Writes a value's fields as JSON into a Utf8JsonWriter that the caller resets and flushes.
 * JsonFields enters at WriteObject, which writes each member through its compiled writer or, by
 * reflection, through Write. Write picks the format by kind and recurses for nested objects and
 * sequences. The number formats here have to stay readable by JsonFieldReader.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Halvane.Engine;

/// <summary>Writes values by their <see cref="JsonShape"/>.</summary>
internal static class JsonFieldWriter
{
    public static void Write(Utf8JsonWriter writer, object? value, JsonShape shape)
    {
        // The boxed value must have exactly the shape's type: unboxing an int as a long throws
        // InvalidCastException.
        switch (shape.Kind)
        {
            case JsonFieldKind.Bool:
                WriteBool(writer, (bool)value!);
                break;
            case JsonFieldKind.Int32:
                WriteInt32(writer, (int)value!);
                break;
            case JsonFieldKind.Int64:
                WriteInt64(writer, (long)value!);
                break;
            case JsonFieldKind.Enum:
                // Convert handles enums of any underlying type, where a cast to long would fail on
                // a boxed enum. A ulong value above long.MaxValue throws OverflowException.
                WriteInt64(writer, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case JsonFieldKind.Single:
                WriteFloat(writer, (float)value!);
                break;
            case JsonFieldKind.Double:
                WriteDouble(writer, (double)value!);
                break;
            case JsonFieldKind.String:
                WriteString(writer, (string?)value);
                break;
            case JsonFieldKind.Object:
                WriteObject(writer, value, shape);
                break;
            default:
                WriteSequence(writer, (IEnumerable?)value, shape);
                break;
        }
    }

    public static void WriteObject(Utf8JsonWriter writer, object? value, JsonShape shape) => WriteObject(writer, value, shape, null);

    // useScalarWriters: null takes the compiled writers unless another thread is making them; false writes every
    // field by reflection, as a write does meanwhile (the text is the same either way).
    internal static void WriteObject(Utf8JsonWriter writer, object? value, JsonShape shape, bool? useScalarWriters)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        // Decided once per object and not passed down: nested objects reached through Write ask
        // their own shape again, even when this call was given false.
        bool scalarWriters = useScalarWriters ?? shape.TakeScalarWriters();
        foreach (var member in shape.Members)
        {
            writer.WritePropertyName(member.Name);
            if (scalarWriters && member.ScalarWriter is { } scalar)
            {
                // Takes the owning object, not the field's value.
                scalar(writer, value);
            }
            else
            {
                // The declared type picks the shape, so a derived object held in a base-typed
                // field is written with the base type's fields only.
                Write(writer, member.Field.GetValue(value), JsonShape.Of(member.Field.FieldType));
            }
        }

        writer.WriteEndObject();
    }

    private static void WriteSequence(Utf8JsonWriter writer, IEnumerable? items, JsonShape shape)
    {
        if (items == null)
        {
            writer.WriteNullValue();
            return;
        }

        var elementShape = JsonShape.Of(shape.ElementType!);
        writer.WriteStartArray();
        foreach (object? item in items)
        {
            Write(writer, item, elementShape);
        }

        writer.WriteEndArray();
    }

    public static void WriteBool(Utf8JsonWriter writer, bool value) => writer.WriteBooleanValue(value);

    public static void WriteInt32(Utf8JsonWriter writer, int value) => writer.WriteNumberValue(value);

    public static void WriteInt64(Utf8JsonWriter writer, long value) => writer.WriteNumberValue(value);

    public static void WriteString(Utf8JsonWriter writer, string? value)
    {
        // Null and "" are written differently, so the reader gives each back as it was.
        if (value == null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value);
        }
    }

    // JSON has no literal for NaN or the infinities; they go as strings, which the reader accepts back.
    public static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (!float.IsFinite(value))
        {
            // The invariant culture yields exactly NaN, Infinity or -Infinity, the only strings
            // the reader takes as numbers; another culture could give other symbols.
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // "R": the shortest text that parses back to the same bits.
        Span<byte> text = stackalloc byte[32];
        // The result is not checked because 32 bytes suffice: a float needs at most 9 significant
        // digits plus sign, point and exponent, as in -1.17549435E-38.
        value.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture);
        // Validation can be skipped since a finite number in this format is valid JSON, such as
        // 0.1 or 1E+20.
        writer.WriteRawValue(text[..written], skipInputValidation: true);
    }

    public static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (!double.IsFinite(value))
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
            return;
        }

        Span<byte> text = stackalloc byte[32];
        // A double needs at most 17 significant digits, so even -2.2250738585072014E-308, at 24
        // bytes, fits the buffer.
        value.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture);
        writer.WriteRawValue(text[..written], skipInputValidation: true);
    }
}
