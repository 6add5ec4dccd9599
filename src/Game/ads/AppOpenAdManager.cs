using Halvane.Caddow;

namespace Halvane.Ads;

/// <summary>App-open advertisements. No app-open service is bound yet, so no advertisement is ever
/// held and showing one never happens.</summary>
public class AppOpenAdManager
{
    public const int AD_EXPIRATION_HOURS = 4;
    public const int RETRY_TIME_IN_SECONDS = 10000;

    private static AppOpenAdManager? instance;
    private AppOpenAdLoadedEvent? adLoadedEvent;
    private AppOpenAdDismissedEvent? adDismissedEvent;
    public bool isShowingAd;

    public static AppOpenAdManager Instance => instance ??= new AppOpenAdManager();

    public bool IsInitialized => adLoadedEvent != null && adDismissedEvent != null;

    public void Initialize()
    {
        adLoadedEvent = Signals.Get<AppOpenAdLoadedEvent>();
        adDismissedEvent = Signals.Get<AppOpenAdDismissedEvent>();
    }

    public void LoadAd()
    {
        // Nothing to ask: there is no app-open service behind this manager yet.
    }

    /// <summary>Shows the held advertisement when it may be shown; with none held, does nothing.</summary>
    public void ShowAdIfAvailable()
    {
    }
}
