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
        => Write(name, new[] { new AnalyticsParameter(parameterName, parameterValue) });

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Write(name, parameters);

    public Task<string?> GetAnalyticsInstanceIdAsync()
        => answers.Later<string?>(() => instanceId ??= InstallId.Load(System.IO.Path.Combine(dataFolder, "analytics-instance-id"), logger));

    private void Write(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        string? user;
        KeyValuePair<string, string>[] properties;
        lock (gate)
        {
            user = userId;
            properties = userProperties.ToArray();
        }
        Log.Append(json =>
        {
            json.WriteString("time", Now());
            json.WriteString("user", user);
            json.WriteString("event", name);
            json.WriteStartObject("params");
            foreach (AnalyticsParameter p in parameters)
            {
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
            foreach (var pair in properties)
            {
                json.WriteString(pair.Key, pair.Value);
            }
            json.WriteEndObject();
        });
    }

    internal static string Now() => (World.Current?.WallClock ?? TimeProvider.System).GetUtcNow().ToString("o", System.Globalization.CultureInfo.InvariantCulture);
}
