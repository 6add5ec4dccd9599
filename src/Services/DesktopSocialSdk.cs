using Halvane.Caddow;

namespace Halvane.Services;

/// <summary>The desktop social SDK: its start and every app activation are records of the analytics log.</summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    private readonly DesktopAnalytics log;

    public DesktopSocialSdk(DesktopAnalytics log) => this.log = log;

    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        log.WriteRecord("social", "social_sdk_initialized");
        onInitialized();
    }

    public void ActivateApp() => log.WriteRecord("social", "social_app_activated");
}
