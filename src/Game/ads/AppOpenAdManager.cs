using Halvane.Caddow;
using Halvane.Config;
using Halvane.Core;
using Halvane.Engine;

namespace Halvane.Ads;

/// <summary>App-open advertisements: keeps one loaded, treats it as stale after four hours, retries a
/// failed load every ten seconds, and shows it on request once the player has opened the game often
/// enough. Every SDK callback is handed to the main thread by <see cref="MainThreadAppOpenSdk"/>.</summary>
public class AppOpenAdManager
{
    public const int AD_EXPIRATION_HOURS = 4;
    public const int RETRY_TIME_IN_SECONDS = 10000;
    public const string SIMULATOR_DEVICE = "SIMULATOR";

    private AppOpenAdLoadedEvent? adLoadedEvent;
    private AppOpenAdDismissedEvent? adDismissedEvent;
    private static AppOpenAdManager? SharedInstance;
    private static readonly AppOpenAdRequest EmptyRequest = new();
    private IAppOpenAd? ad;
    public bool isShowingAd;
    private DateTime loadTime;

    private readonly IAppOpenAdSdk? boundSdk;
    private readonly TimeProvider? boundClock;
    private readonly AdSettings? boundSettings;
    private IAppOpenAdSdk sdk = new NoAppOpenAdSdk();
    private AdSettings settings = new();
    private readonly Action loadAd;
    private readonly Action retryLoad;
    private readonly Action<IAppOpenAd?, AppOpenAdError?> onLoadCompleted;
    private readonly Action dispatchDismissed;
    private readonly Action onPresented;
    private readonly Action<AppOpenAdError> onFailedToPresent;
    private readonly Action onClosed;
    private readonly Action onImpression;
    private readonly Action<AdValue> onPaid;

    /// <summary>A manager over the platform's app-open SDK, the world's wall clock and the settings asset.</summary>
    public AppOpenAdManager()
    {
        loadAd = LoadAd;
        retryLoad = RetryLoad;
        onLoadCompleted = OnAdLoadCompleted;
        dispatchDismissed = () => adDismissedEvent?.Dispatch();
        onPresented = () => isShowingAd = true;
        onFailedToPresent = _ =>
        {
            ad = null;
            LoadAd();
        };
        onClosed = () =>
        {
            ad = null;
            isShowingAd = false;
            sdk.RunOnMainThread(dispatchDismissed);
            LoadAd();
        };
        onImpression = () => { };
        onPaid = _ => { };
    }

    /// <summary>A manager over a given SDK, clock and settings (tests, other hosts).</summary>
    public AppOpenAdManager(IAppOpenAdSdk sdk, TimeProvider? clock = null, AdSettings? settings = null)
        : this()
    {
        boundSdk = sdk;
        boundClock = clock;
        boundSettings = settings;
    }

    public static AppOpenAdManager Instance => SharedInstance ??= new AppOpenAdManager();

    public bool IsInitialized => adLoadedEvent != null && adDismissedEvent != null;

    public string AD_UNIT_ID => settings.appOpenAdUnitId;

    private TimeProvider Clock => boundClock ?? World.Current?.WallClock ?? TimeProvider.System;

    public void Initialize()
    {
        adLoadedEvent = Signals.Get<AppOpenAdLoadedEvent>();
        adDismissedEvent = Signals.Get<AppOpenAdDismissedEvent>();
        settings = boundSettings ?? AdSettings.Load();
        ad = null;
        isShowingAd = false;
        IAppOpenAdSdk raw = boundSdk ?? PlatformServices.AppOpenAds;
        World? world = World.Current;
        sdk = world is null ? raw : new MainThreadAppOpenSdk(raw, world.Post);

        sdk.SetIosAppPauseOnBackground(true);
        var builder = new RequestConfigurationBuilder()
            .SetTagForChildDirectedTreatment(ChildDirectedTreatment.Unspecified)
            .SetSameAppKeyEnabled(true);
        AddTestDevices(builder);
        sdk.SetRequestConfiguration(builder.Build());
        sdk.Initialize(() => sdk.RunOnMainThread(loadAd));
    }

    // The request carries nothing, so one serves every load; with the bound callback a retried load makes neither anew.
    public void LoadAd() => sdk.LoadAd(AD_UNIT_ID, AdOrientation.Portrait, EmptyRequest, onLoadCompleted);

    /// <summary>Shows the held advertisement when it may be shown; otherwise does nothing.</summary>
    public void ShowAdIfAvailable()
    {
        if (!ShouldShowAd())
        {
            return;
        }
        IAppOpenAd shown = ad!;
        // Detach first: an advertisement asked to show twice must not report everything twice.
        shown.Presented -= onPresented;
        shown.FailedToPresent -= onFailedToPresent;
        shown.Closed -= onClosed;
        shown.ImpressionRecorded -= onImpression;
        shown.Paid -= onPaid;
        shown.Presented += onPresented;
        shown.FailedToPresent += onFailedToPresent;
        shown.Closed += onClosed;
        shown.ImpressionRecorded += onImpression;
        shown.Paid += onPaid;
        shown.Show();
    }

    // A stale advertisement stays held until a new one replaces it; each query meanwhile asks for one.
    private bool IsAdAvailable
    {
        get
        {
            if (ad is null)
            {
                return false;
            }
            if ((Clock.GetUtcNow().UtcDateTime - loadTime).TotalHours < AD_EXPIRATION_HOURS)
            {
                return true;
            }
            LoadAd();
            return false;
        }
    }

    private bool ShouldShowAd()
        => IsAdAvailable && !isShowingAd && (GameManager.instance?.GetAppOpenCount() ?? 0) >= RemoteConfigsManager.GetAppOpenAdStart();

    private void AddTestDevices(RequestConfigurationBuilder builder)
    {
        RunningMode mode = GameConfigManager.instance?.gameconfig.runningMode ?? RunningMode.Production;
        if (mode != RunningMode.Production)
        {
            builder.SetTestDeviceIds(new[] { SIMULATOR_DEVICE, settings.testDeviceId });
        }
    }

    private void OnAdLoadCompleted(IAppOpenAd? loaded, AppOpenAdError? error)
    {
        if (error is not null || loaded is null)
        {
            sdk.RunOnMainThread(retryLoad);
            return;
        }
        ad = loaded;
        loadTime = Clock.GetUtcNow().UtcDateTime;
        adLoadedEvent?.Dispatch();
    }

    private void RetryLoad() => TaskUtil.InvokeLater(loadAd, RETRY_TIME_IN_SECONDS, "An app-open ad load retry failed: ");
}
