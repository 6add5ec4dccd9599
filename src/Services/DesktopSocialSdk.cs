using Halvane.Caddow;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>The desktop social SDK: its start and every app activation are records of its own log,
/// logs/social.jsonl in the data folder (time, event), apart from the analytics events.</summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    public const string FileName = "social.jsonl";

    public DesktopSocialSdk(string dataFolder, ILogger logger)
        => Log = new JsonLinesLog(Path.Combine(dataFolder, "logs", FileName), logger);

    public JsonLinesLog Log { get; }

    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        IsInitialized = true;
        Write("social_sdk_initialized");
        onInitialized();
    }

    public void ActivateApp() => Write("social_app_activated");

    private void Write(string name)
        => Log.Append(name, static (json, name) =>
        {
            DesktopAnalytics.WriteNow(json, "time");
            json.WriteString("event", name);
        });
}
