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
        string user = GetInstallId();
        var copy = values.ToArray();
        Log.Append(json =>
        {
            json.WriteString("time", DesktopAnalytics.Now());
            json.WriteString("user", user);
            json.WriteString("event", eventName);
            json.WriteStartObject("params");
            foreach (var pair in copy)
            {
                json.WriteString(pair.Key, pair.Value);
            }
            json.WriteEndObject();
            json.WriteStartObject("user_properties");
            json.WriteEndObject();
        });
    }
}
