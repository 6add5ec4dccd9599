using System.Text.Json;
using Halvane.Caddow;
using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>The desktop analytics service: each event becomes a JSON line of logs/analytics.jsonl in
/// the data folder (time, user id, event, parameters, user properties). Its dependency check answers
/// asynchronously, on a worker thread in a window (see <see cref="ServiceAnswers"/>).</summary>
public sealed class DesktopAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly Lock gate = new();
    private readonly Dictionary<string, string> userProperties = new();
    private readonly AnalyticsParameter[] oneParameter = new AnalyticsParameter[1];
    private readonly string dataFolder;
    private readonly ILogger logger;
    private string? userId;
    private string? instanceId;

    private readonly ServiceAnswers answers;

    public DesktopAnalytics(string dataFolder, ILogger logger, ServiceAnswers? answers = null)
    {
        this.dataFolder = dataFolder;
        this.logger = logger;
        this.answers = answers ?? ServiceAnswers.Immediate;
        Log = new JsonLinesLog(System.IO.Path.Combine(dataFolder, "logs", FileName), logger);
    }

    public JsonLinesLog Log { get; }

    public bool Verbose { get; private set; }

    public bool Collecting { get; private set; }

    public void SetLogLevel(bool verbose) => Verbose = verbose;

    // Answers later, on a worker thread in a window, as the real check does; the game continues on its main thread.
    public Task<bool> CheckDependenciesAsync() => answers.Later(() => true);

    public void EnableCollection() => Collecting = true;

    public void SetUserId(string userId)
    {
        lock (gate)
        {
            this.userId = userId;
        }
    }

    public void SetUserProperty(string name, string value)
    {
        lock (gate)
        {
            userProperties[name] = value;
        }
    }

    public void LogEvent(string name) => Write(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        lock (gate)
        {
            // One parameter: a table kept for it, filled under the gate.
            oneParameter[0] = new AnalyticsParameter(parameterName, parameterValue);
            Write(name, oneParameter);
        }
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Write(name, parameters);

    public Task<string?> GetAnalyticsInstanceIdAsync()
        => answers.Later<string?>(() => instanceId ??= InstallId.Load(System.IO.Path.Combine(dataFolder, "analytics-instance-id"), logger));

    // The user and their properties are read under the gate while the line is written, so nothing is copied.
    private void Write(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        lock (gate)
        {
            Log.Append((self: this, name, parameters), static (json, e) =>
            {
                WriteNow(json, "time");
                json.WriteString("user", e.self.userId);
                json.WriteString("event", e.name);
                json.WriteStartObject("params");
                for (int i = 0; i < e.parameters.Count; i++)
                {
                    AnalyticsParameter p = e.parameters[i];
                    if (p.Number is { } number && double.IsFinite(number))
                    {
                        json.WriteNumber(p.Name, number);
                    }
                    else
                    {
                        json.WriteString(p.Name, p.Text);
                    }
                }
                json.WriteEndObject();
                json.WriteStartObject("user_properties");
                foreach (var pair in e.self.userProperties)
                {
                    json.WriteString(pair.Key, pair.Value);
                }
                json.WriteEndObject();
            });
        }
    }

    /// <summary>Writes the wall clock's time now (UTC, round-trip form), without making a string.</summary>
    internal static void WriteNow(Utf8JsonWriter json, string name)
    {
        Span<char> text = stackalloc char[40];
        (World.Current?.WallClock ?? TimeProvider.System).GetUtcNow().TryFormat(text, out int written, "o", System.Globalization.CultureInfo.InvariantCulture);
        json.WriteString(name, text[..written]);
    }
}
