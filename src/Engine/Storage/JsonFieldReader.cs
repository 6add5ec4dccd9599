/*
 * Turns a parsed JSON object into field values by reflection, following the shape of each field's
 * declared type. JsonFields.Overwrite calls ReadInto on the same root for both passes. ReadInto
 * hands each known member to Read, which picks a conversion by kind; objects lead back to ReadInto
 * and sequence elements back to Read, so nesting is plain recursion. Nothing is kept between
 * calls: the path grows on the way down and serves the error messages.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Halvane.Engine;

/// <summary>
/// Reads values by their <see cref="JsonShape"/>. Runs twice over a document: once to check every
/// value (<c>apply</c> false), then to store them, so a bad text leaves the target untouched.
/// </summary>
internal static class JsonFieldReader
{
    /// <summary>Reads the members present in <paramref name="json"/> into <paramref name="target"/> (a boxed struct is changed in its box).</summary>
    public static void ReadInto(JsonElement json, object? target, JsonShape shape, string path, bool apply)
    {
        // A name given twice is read twice in document order, so {"a":1,"a":2} ends with 2.
        foreach (var property in json.EnumerateObject())
        {
            if (!shape.MembersByName.TryGetValue(property.Name, out var member))
            {
                continue; // unknown members are ignored: older or newer texts still load
            }

            var field = member.Field;
            object? current = apply ? field.GetValue(target) : null;
            object? value = Read(property.Value, JsonShape.Of(field.FieldType), current, path + "." + property.Name, apply);
            if (apply)
            {
                // Needed even when the nested value was updated in place: for a struct field
                // GetValue returned a boxed copy, and only this puts the changes back.
                field.SetValue(target, value);
            }
        }
    }

    private static object? Read(JsonElement json, JsonShape shape, object? current, string path, bool apply)
    {
        switch (shape.Kind)
        {
            case JsonFieldKind.Bool:
                return json.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(path, "true or false", json),
                };
            case JsonFieldKind.Int32:
                // The kind is tested first because TryGetInt32 throws on anything but a number.
                // For 1.5 or 2147483648 it returns false, which ends as a mismatch.
                return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int i) ? i : throw Mismatch(path, "a 32-bit integer", json);
            case JsonFieldKind.Int64:
                return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long l) ? l : throw Mismatch(path, "a 64-bit integer", json);
            case JsonFieldKind.Enum:
                // Enum names are refused, but a number without a named member is accepted.
                return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long e) ? Enum.ToObject(shape.Type, e) : throw Mismatch(path, "an integer", json);
            case JsonFieldKind.Single:
                // NumberText gives an empty text for values it does not accept; that fails to
                // parse and so reports the mismatch.
                return float.TryParse(NumberText(json), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : throw Mismatch(path, "a number", json);
            case JsonFieldKind.Double:
                return double.TryParse(NumberText(json), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : throw Mismatch(path, "a number", json);
            case JsonFieldKind.String:
                return json.ValueKind switch
                {
                    JsonValueKind.String => json.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw Mismatch(path, "a string", json),
                };
            case JsonFieldKind.Object:
                return ReadObject(json, shape, current, path, apply);
            default:
                return ReadSequence(json, shape, path, apply);
        }
    }

    private static object? ReadObject(JsonElement json, JsonShape shape, object? current, string path, bool apply)
    {
        // Null clears a class field; a struct cannot hold it, so there null goes on to the
        // mismatch below.
        if (json.ValueKind == JsonValueKind.Null && !shape.Type.IsValueType)
        {
            return null;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(path, "an object", json);
        }

        // A nested object already there is updated in place, so its absent members keep their values too.
        object? target = apply ? current ?? Create(shape.Type) : null;
        // The target is null in the checking pass; ReadInto touches it only when applying.
        ReadInto(json, target, shape, path, apply);
        return target;
    }

    private static object? ReadSequence(JsonElement json, JsonShape shape, string path, bool apply)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(path, "an array", json);
        }

        var elementShape = JsonShape.Of(shape.ElementType!);
        int count = json.GetArrayLength();
        IList? items = null;
        if (apply)
        {
            // The sequence is built anew, so [1,2] replaces a longer list instead of merging with
            // it. For an array the count is its length; for a list it is only the capacity, and
            // the list starts empty.
            items = shape.Kind == JsonFieldKind.Array
                ? Array.CreateInstance(shape.ElementType!, count)
                : (IList)Activator.CreateInstance(shape.Type, count)!;
        }

        int index = 0;
        foreach (var element in json.EnumerateArray())
        {
            // Elements get no current value, so members absent from an object element keep what
            // its construction set. The path of a second star reads $.stars[1].
            object? value = Read(element, elementShape, null, path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]", apply);
            if (items is Array array)
            {
                // An array has a fixed size and throws on Add, so it is filled by index.
                array.SetValue(value, index);
            }
            else
            {
                items?.Add(value);
            }

            index++;
        }

        return items;
    }

    // Numbers are parsed from their own text so a float gets the nearest float, not a rounded double.
    private static string NumberText(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Number => json.GetRawText(),
        JsonValueKind.String => json.GetString() is "NaN" or "Infinity" or "-Infinity" ? json.GetString()! : "",
        _ => "",
    };

    private static object Create(Type type)
    {
        try
        {
            return Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException e)
        {
            throw new NotSupportedException($"JsonFields needs a public parameterless constructor on {type}", e);
        }
    }

    /// <summary>
    /// Returned rather than thrown, so switch arms and conditionals can use it in throw
    /// expressions. A string in an int field gives "JSON member $.level: expected a 32-bit integer,
    /// found String".
    /// </summary>
    private static FormatException Mismatch(string path, string expected, JsonElement found) =>
        new($"JSON member {path}: expected {expected}, found {found.ValueKind}");
}
