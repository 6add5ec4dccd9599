using Halvane.Analytics;
using Halvane.Caddow;
using Halvane.Core;
using Halvane.Engine;

namespace Halvane.Ads;

/// <summary>The ad manager over the mediation SDK: one interstitial, one rewarded and one banner unit.
/// It keeps an interstitial and a rewarded video loaded (failed loads retried with a capped
/// exponential back-off), shows them on request, and turns the SDK's callbacks, handed to the main
/// thread by <see cref="MainThreadMediationSdk"/>, into the contract's events, hub events and reports.</summary>
public class MaxAdManager : AAdManager
{
    public const string AD_PLATFORM = "AppLovin";
    public const string FORMAT_INTERSTITIAL = "interstitial";
    public const string FORMAT_VIDEO_REWARD = "video_reward";
    private const int MaxBackOffExponent = 6;

    public int intersRetryAttempt;
    public int rewardedRetryAttempt;
    public string? currentRewardedPlacement;
    public bool hasLoadedBanner;
    private FullscreenAdsShownEvent? adsShownEvent;
    private FullscreenAdsHiddenEvent? adsHiddenEvent;
    private BannerLoadedEvent? bannerLoadedEvent;
    private IntersShowCompletedEvent? intersCompletedEvent;

    private readonly IMediationSdk? boundSdk;
    private readonly AdSettings? boundSettings;
    private readonly List<AnalyticsParameter> impressionParameters = new(6);
    private IMediationSdk sdk = new NoMediationSdk();
    private MainThreadMediationSdk? binding;
    private AdSettings settings = new();
    private Action? loadInterstitial;
    private Action? loadRewarded;

    /// <summary>A manager over the platform's mediation SDK and the settings asset, both taken at <see cref="Init"/>.</summary>
    public MaxAdManager()
    {
    }

    /// <summary>A manager over a given SDK and settings (tests, other hosts).</summary>
    public MaxAdManager(IMediationSdk sdk, AdSettings? settings = null)
    {
        boundSdk = sdk;
        boundSettings = settings;
    }

    public string MAX_SDK_KEY => settings.sdkKey;

    public string MAX_INTERSTITIAL_AD_UNIT_ID => settings.interstitialAdUnitId;

    public string MAX_REWARDED_AD_UNIT_ID => settings.rewardedAdUnitId;

    public string MAX_BANNER_AD_UNIT_ID => settings.bannerAdUnitId;

    public override void Init(bool isProductionMode)
    {
        hasLoadedBanner = false;
        settings = boundSettings ?? AdSettings.Load();
        Bind(boundSdk ?? PlatformServices.Mediation);
        sdk.SdkInitialized += OnSdkInitialized;
        sdk.SetSdkKey(MAX_SDK_KEY);
        sdk.InitializeSdk();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        adsShownEvent = Signals.Get<FullscreenAdsShownEvent>();
        adsHiddenEvent = Signals.Get<FullscreenAdsHiddenEvent>();
        bannerLoadedEvent = Signals.Get<BannerLoadedEvent>();
        intersCompletedEvent = Signals.Get<IntersShowCompletedEvent>();
    }

    public override bool IsInterstitialAdAvailable() => sdk.IsInterstitialReady(MAX_INTERSTITIAL_AD_UNIT_ID);

    public override bool IsRewardedVideoAvailable() => sdk.IsRewardedAdReady(MAX_REWARDED_AD_UNIT_ID);

    public override bool IsBannerAvailable() => hasLoadedBanner;

    public override void LoadInterstitialAd()
    {
        if (!IsInterstitialAdAvailable())
        {
            sdk.LoadInterstitial(MAX_INTERSTITIAL_AD_UNIT_ID);
        }
    }

    public override void LoadRewardedVideoAd()
    {
        if (!IsRewardedVideoAvailable())
        {
            sdk.LoadRewardedAd(MAX_REWARDED_AD_UNIT_ID);
        }
    }

    public override void LoadBannerAd()
    {
        // The banner created at start-up loads by itself.
    }

    public override void DisplayBannerAd() => sdk.ShowBanner(MAX_BANNER_AD_UNIT_ID);

    public override void HideBannerAd() => sdk.HideBanner(MAX_BANNER_AD_UNIT_ID);

    public override Rect GetBannerLayout() => sdk.GetBannerLayout(MAX_BANNER_AD_UNIT_ID);

    public override bool ShowInterstitialAds()
    {
        if (!IsInterstitialAdAvailable())
        {
            LoadInterstitialAd();
            return false;
        }
        sdk.ShowInterstitial(MAX_INTERSTITIAL_AD_UNIT_ID, null, null);
        adsShownEvent?.Dispatch();
        return true;
    }

    public override bool ShowAdsToContinue()
    {
        if (!IsRewardedVideoAvailable())
        {
            return false;
        }
        currentRewardedPlacement = VIEW_ADS_TO_CONTINUE;
        sdk.ShowRewardedAd(MAX_REWARDED_AD_UNIT_ID, null, null);
        adsShownEvent?.Dispatch();
        return true;
    }

    public override bool HasUserConsent() => sdk.HasUserConsent();

    public override bool IsInitialized() => sdk.IsInitialized();

    /// <summary>"ad_impression" for a paid impression of any unit, once the analytics service is usable.</summary>
    public void SendAdImpressionEvent(string adUnitId, MediationAdInfo adInfo)
    {
        if (!(GameManager.instance?.FirebaseAppIsReady ?? false))
        {
            return;
        }
        // One list refilled for every impression (main thread only): the analytics service copies what it keeps.
        List<AnalyticsParameter> list = impressionParameters;
        list.Clear();
        list.Add(new("ad_platform", AD_PLATFORM));
        list.Add(new("ad_source", adInfo.NetworkName ?? ""));
        list.Add(new("ad_unit_name", adInfo.AdUnitIdentifier ?? ""));
        list.Add(new("ad_format", adInfo.AdFormat ?? ""));
        list.Add(new("value", adInfo.Revenue));
        list.Add(new("currency", "USD"));
        AnalyticsEvents.Log("ad_impression", list);
    }

    /// <summary>The service granted a reward for the rewarded video last shown.</summary>
    public void HandleRewardGranted(string label, int amount)
    {
        var placement = new AdPlacement(currentRewardedPlacement, label, amount);
        if (currentRewardedPlacement == VIEW_ADS_TO_CONTINUE)
        {
            OnRewardedAdsContinue(placement);
        }
        OnRewardedForCount(placement);
    }

    /// <summary>The rewarded video was closed.</summary>
    public void HandleRewardedClosed()
    {
        LoadRewardedVideoAd();
        adsHiddenEvent?.Dispatch();
        OnRewardedAdDismissed(EventArgs.Empty);
    }

    /// <summary>The rewarded video failed to display.</summary>
    public void HandleRewardedDisplayFailed()
    {
        LoadRewardedVideoAd();
        adsHiddenEvent?.Dispatch();
        OnRewardedAdShowFailed(EventArgs.Empty);
    }

    /// <summary>The interstitial was closed.</summary>
    public void HandleInterstitialClosed()
    {
        LoadInterstitialAd();
        adsHiddenEvent?.Dispatch();
        intersCompletedEvent?.Dispatch();
    }

    /// <summary>The interstitial failed to display.</summary>
    public void HandleInterstitialDisplayFailed()
    {
        LoadInterstitialAd();
        adsHiddenEvent?.Dispatch();
    }

    /// <summary>The banner finished loading.</summary>
    public void HandleBannerLoaded()
    {
        hasLoadedBanner = true;
        bannerLoadedEvent?.Dispatch();
    }

    /// <summary>The banner failed to load.</summary>
    public void HandleBannerLoadFailed() => hasLoadedBanner = false;

    /// <summary>Waits <paramref name="delay"/> milliseconds without blocking, then runs <paramref name="action"/>
    /// where the wait began (in the frame loop when started on the main thread). A failure of the action is dropped.</summary>
    protected void Invoke(Action action, int delay) => TaskUtil.InvokeLater(action, delay, "A delayed ad request failed: ");

    // 1000 × 2^min(6, attempt): 4, 8, 16, 32, 64, 64 … seconds from the first failure on.
    private static int RetryDelay(int attempt) => 1000 * (int)Math.Pow(2, Math.Min(MaxBackOffExponent, attempt));

    // A second start (a new world in the same process) leaves the previous binding's callbacks unheard.
    private void Bind(IMediationSdk raw)
    {
        binding?.Dispose();
        World? world = World.Current;
        binding = new MainThreadMediationSdk(raw, world is null ? static action => action() : world.Post);
        sdk = binding;
    }

    private void InitializeInterstitialAds()
    {
        intersRetryAttempt = 1;
        loadInterstitial ??= LoadInterstitialAd;
        sdk.InterstitialLoaded += (_, _) => intersRetryAttempt = 1;
        sdk.InterstitialLoadFailed += (_, _) =>
        {
            intersRetryAttempt++;
            Invoke(loadInterstitial, RetryDelay(intersRetryAttempt));
        };
        sdk.InterstitialDisplayFailed += (_, _, _) => HandleInterstitialDisplayFailed();
        sdk.InterstitialHidden += (_, _) => HandleInterstitialClosed();
        sdk.InterstitialDisplayed += (_, _) => GameAnalytics.SendIntersAdDisplayedToAppsFlyer();
        sdk.InterstitialRevenuePaid += (unit, info) =>
        {
            AnalyticsRevenueAds.SendEvent(Impression(info, FORMAT_INTERSTITIAL), AdFormat.interstitial);
            SendAdImpressionEvent(unit, info);
        };
    }

    private void InitializeRewardedAds()
    {
        rewardedRetryAttempt = 1;
        loadRewarded ??= LoadRewardedVideoAd;
        sdk.RewardedLoaded += (_, _) =>
        {
            rewardedRetryAttempt = 1;
            OnRewardedAdReady(EventArgs.Empty);
        };
        sdk.RewardedLoadFailed += (_, _) =>
        {
            rewardedRetryAttempt++;
            Invoke(loadRewarded, RetryDelay(rewardedRetryAttempt));
        };
        sdk.RewardedDisplayFailed += (_, _, _) => HandleRewardedDisplayFailed();
        sdk.RewardedDisplayed += (_, _) => GameAnalytics.SendRewaredAdDisplayedToAppsFlyer();
        sdk.RewardedClicked += (_, _) => { };
        sdk.RewardedHidden += (_, _) => HandleRewardedClosed();
        sdk.RewardedReceivedReward += (_, reward, _) => HandleRewardGranted(reward.Label, reward.Amount);
        sdk.RewardedRevenuePaid += (unit, info) =>
        {
            AnalyticsRevenueAds.SendEvent(Impression(info, FORMAT_VIDEO_REWARD), AdFormat.video_rewarded);
            SendAdImpressionEvent(unit, info);
        };
    }

    private void InitializeBannerAds()
    {
        sdk.CreateBanner(MAX_BANNER_AD_UNIT_ID, BannerPosition.BottomCenter);
        sdk.SetBannerExtraParameter(MAX_BANNER_AD_UNIT_ID, "adaptive_banner", "false");
        sdk.SetBannerBackgroundColor(MAX_BANNER_AD_UNIT_ID, new Color(0.5f, 0.5f, 0.5f, 1f));
        sdk.BannerLoaded += (_, _) => HandleBannerLoaded();
        sdk.BannerLoadFailed += (_, _) => HandleBannerLoadFailed();
        sdk.BannerRevenuePaid += SendAdImpressionEvent;
    }

    private void OnSdkInitialized(MediationSdkConfiguration configuration)
    {
        sdk.LoadInterstitial(MAX_INTERSTITIAL_AD_UNIT_ID);
        sdk.LoadRewardedAd(MAX_REWARDED_AD_UNIT_ID);
        Signals.Get<MAXInitializedEvent>().Dispatch();
    }

    private ImpressionData Impression(MediationAdInfo info, string format) => new()
    {
        CountryCode = sdk.GetSdkConfiguration().CountryCode ?? "",
        NetworkName = info.NetworkName ?? "",
        AdUnitIdentifier = info.AdUnitIdentifier ?? "",
        Placement = info.Placement ?? "",
        Revenue = info.Revenue,
        AdFormat = format,
    };
}
