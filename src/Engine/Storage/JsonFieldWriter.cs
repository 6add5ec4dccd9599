using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Halvane.Engine;

/// <summary>Writes values by their <see cref="JsonShape"/>.</summary>
internal static class JsonFieldWriter
{
    public static void Write(Utf8JsonWriter writer, object? value, JsonShape shape)
    {
        switch (shape.Kind)
        {
            case JsonFieldKind.Bool:
                writer.WriteBooleanValue((bool)value!);
                break;
            case JsonFieldKind.Int32:
                writer.WriteNumberValue((int)value!);
                break;
            case JsonFieldKind.Int64:
                writer.WriteNumberValue((long)value!);
                break;
            case JsonFieldKind.Enum:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case JsonFieldKind.Single:
                WriteFloat(writer, (float)value!);
                break;
            case JsonFieldKind.Double:
                WriteDouble(writer, (double)value!);
                break;
            case JsonFieldKind.String:
                if (value == null)
                {
                    writer.WriteNullValue();
                }
                else
                {
                    writer.WriteStringValue((string)value);
                }

                break;
            case JsonFieldKind.Object:
                WriteObject(writer, value, shape);
                break;
            default:
                WriteSequence(writer, (IEnumerable?)value, shape);
                break;
        }
    }

    public static void WriteObject(Utf8JsonWriter writer, object? value, JsonShape shape)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        foreach (var member in shape.Members)
        {
            writer.WritePropertyName(member.Name);
            Write(writer, member.Field.GetValue(value), JsonShape.Of(member.Field.FieldType));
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

    // JSON has no literal for NaN or the infinities; they go as strings, which the reader accepts back.
    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (!float.IsFinite(value))
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // "R": the shortest text that parses back to the same bits.
        Span<byte> text = stackalloc byte[32];
        value.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture);
        writer.WriteRawValue(text[..written], skipInputValidation: true);
    }

    private static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (!double.IsFinite(value))
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
            return;
        }

        Span<byte> text = stackalloc byte[32];
        value.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture);
        writer.WriteRawValue(text[..written], skipInputValidation: true);
    }
}
