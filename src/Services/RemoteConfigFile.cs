using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>Reads and writes the flat JSON object of remote values: each key maps to a number, a text
/// or a boolean, kept as text as the service keeps every value. Entries of another type are reported
/// and left out.</summary>
public static class RemoteConfigFile
{
    /// <summary>The values of <paramref name="json"/>; null, with <paramref name="problem"/> set, when it is not a JSON object.</summary>
    public static Dictionary<string, string>? Parse(string json, string source, ILogger logger, out string? problem)
    {
        problem = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problem = source + " is not valid JSON: " + e.Message;
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = source + " must hold one JSON object of keys and values, not " + doc.RootElement.ValueKind;
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty entry in doc.RootElement.EnumerateObject())
            {
                switch (entry.Value.ValueKind)
                {
                    case JsonValueKind.Number:
                        values[entry.Name] = entry.Value.GetRawText();
                        break;
                    case JsonValueKind.String:
                        values[entry.Name] = entry.Value.GetString()!;
                        break;
                    case JsonValueKind.True:
                    case JsonValueKind.False:
                        values[entry.Name] = entry.Value.ValueKind == JsonValueKind.True ? "true" : "false";
                        break;
                    default:
                        logger.LogWarning("{Source}: '{Key}' is {Kind}, not a number, text or boolean; it is left out", source, entry.Name, entry.Value.ValueKind);
                        break;
                }
            }
            return values;
        }
    }

    /// <summary>The values as a JSON object, numbers written as numbers.</summary>
    public static string Write(IReadOnlyDictionary<string, string> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var pair in values)
            {
                if (double.TryParse(pair.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) && double.IsFinite(number))
                {
                    json.WritePropertyName(pair.Key);
                    json.WriteRawValue(pair.Value.Trim());
                }
                else
                {
                    json.WriteString(pair.Key, pair.Value);
                }
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
