/*
 * Appends each attribution event as one JSON line, tagged with an install id that is loaded from
 * the data folder on first use and then kept in memory. SendEvent gets the id before it writes,
 * and its lines have the same keys in the same order as those of DesktopAnalytics, whose time
 * writer it shares.
 */
using Halvane.Caddow;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>The desktop attribution SDK: each event becomes a JSON line of logs/attribution.jsonl
/// (time, install id, event, values).</summary>
public sealed class DesktopAttribution : IAttributionService
{
    public const string FileName = "attribution.jsonl";

    private readonly string dataFolder;
    private readonly ILogger logger;
    private string? installId;

    public DesktopAttribution(string dataFolder, ILogger logger)
    {
        this.dataFolder = dataFolder;
        this.logger = logger;
        Log = new JsonLinesLog(Path.Combine(dataFolder, "logs", FileName), logger);
    }

    public JsonLinesLog Log { get; }

    public string GetInstallId() => installId ??= InstallId.Load(Path.Combine(dataFolder, "attribution-install-id"), logger);

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Resolved before the append, so the static callback captures nothing and reads all it
        // needs from the tuple.
        string user = GetInstallId();
        // Written before this returns, so the caller's table is read as it is now and not copied.
        Log.Append((user, eventName, values), static (json, e) =>
        {
            DesktopAnalytics.WriteNow(json, "time");
            json.WriteString("user", e.user);
            json.WriteString("event", e.eventName);
            json.WriteStartObject("params");
            // A concrete Dictionary is enumerated with its struct enumerator; through the
            // interface that enumerator would be boxed at every event.
            if (e.values is Dictionary<string, string> table)
            {
                foreach (var pair in table)
                {
                    json.WriteString(pair.Key, pair.Value);
                }
            }
            else
            {
                foreach (var pair in e.values)
                {
                    json.WriteString(pair.Key, pair.Value);
                }
            }
            json.WriteEndObject();
            // Stays empty, since this class holds no user properties.
            json.WriteStartObject("user_properties");
            json.WriteEndObject();
        });
    }
}
