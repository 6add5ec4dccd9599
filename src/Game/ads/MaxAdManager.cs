using Halvane.Caddow;
using Halvane.Engine;

namespace Halvane.Ads;

/// <summary>The ad manager over the mediation service. No mediation service is bound yet, so nothing
/// is ever ready: show requests return false and the banner has no layout. The reactions to the
/// service's callbacks are here so a binding only has to call them on the main thread.</summary>
public class MaxAdManager : AAdManager
{
    public int intersRetryAttempt;
    public int rewardedRetryAttempt;
    public string? currentRewardedPlacement;
    public bool hasLoadedBanner;
    private FullscreenAdsShownEvent? adsShownEvent;
    private FullscreenAdsHiddenEvent? adsHiddenEvent;
    private BannerLoadedEvent? bannerLoadedEvent;
    private IntersShowCompletedEvent? intersCompletedEvent;

    public override void Init(bool isProductionMode)
    {
        hasLoadedBanner = false;
        intersRetryAttempt = 1;
        rewardedRetryAttempt = 1;
        adsShownEvent = Signals.Get<FullscreenAdsShownEvent>();
        adsHiddenEvent = Signals.Get<FullscreenAdsHiddenEvent>();
        bannerLoadedEvent = Signals.Get<BannerLoadedEvent>();
        intersCompletedEvent = Signals.Get<IntersShowCompletedEvent>();
    }

    public override bool IsInterstitialAdAvailable() => false;

    public override bool IsRewardedVideoAvailable() => false;

    public override bool IsBannerAvailable() => hasLoadedBanner;

    public override void LoadInterstitialAd()
    {
        // Nothing to ask: there is no mediation service behind this manager yet.
    }

    public override void LoadRewardedVideoAd()
    {
    }

    public override void LoadBannerAd()
    {
        // The banner loads by itself once created.
    }

    public override void DisplayBannerAd()
    {
    }

    public override void HideBannerAd()
    {
    }

    public override Rect GetBannerLayout() => new(0, 0, 0, 0);

    public override bool ShowInterstitialAds()
    {
        if (!IsInterstitialAdAvailable())
        {
            LoadInterstitialAd();
            return false;
        }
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
        adsShownEvent?.Dispatch();
        return true;
    }

    public override bool HasUserConsent() => false;

    public override bool IsInitialized() => false;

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
}
