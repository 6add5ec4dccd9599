using System.Text;
using System.Text.Json;
using Halvane.Caddow;
using Halvane.Engine;

namespace Halvane.Services;

/// <summary>Appends one JSON line per answered review sheet to logs/review.jsonl in the data folder.
/// A folder that cannot be written loses the line, with a warning, and nothing else.</summary>
public sealed class ReviewSheetLog
{
    public const string RelativePath = "logs/review.jsonl";

    /// <summary>Records the outcome of the flow <paramref name="info"/>; <paramref name="stars"/> is 0 when none was chosen.</summary>
    public void Write(World? world, ReviewInfo info, string outcome, int stars)
    {
        string? folder = world?.App.DataFolder;
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }
        string path = Path.Combine(folder, RelativePath);
        // Plain UTF-8 with the append flag, rotated at a size, like the other logs; a folder that cannot be
        // written loses the line with a message in the log.
        new JsonLinesLog(path, world!.Logger).AppendLine(Line(world.WallClock.GetUtcNow(), info, outcome, stars));
    }

    /// <summary>The JSON text of one outcome.</summary>
    public static string Line(DateTimeOffset utc, ReviewInfo info, string outcome, int stars)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("utc", utc.UtcDateTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("flow", info.Token);
            json.WriteString("outcome", outcome);
            json.WriteNumber("stars", stars);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
