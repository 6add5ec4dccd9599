using Halvane.Ads;
using Halvane.Engine;

namespace Halvane.Caddow.Tests.Support;

/// <summary>An ad manager the test steers: whether an interstitial, a rewarded video or a banner is
/// ready, the banner's layout, how many shows and banner displays were asked for, and the outcomes
/// (reward, close, display failure) raised on demand in the order the mediation manager raises them.
/// An accepted show raises the shown event; the test raises the hidden event through the outcomes.</summary>
internal sealed class FakeAdManager : AAdManager
{
    public bool interstitialReady;
    public bool rewardedReady;
    public bool bannerLoaded;
    public Rect layout;
    public int interstitialShows;
    public int rewardedShows;
    public int displays;

    /// <summary>Makes this the run's ad manager until the returned scope ends.</summary>
    public IDisposable Install() => AdManagerFactory.Use(this);

    /// <summary>The continue reward was granted.</summary>
    public void GrantContinueReward()
    {
        var placement = new AdPlacement(VIEW_ADS_TO_CONTINUE, "continue", 1);
        OnRewardedAdsContinue(placement);
        OnRewardedForCount(placement);
    }

    /// <summary>The rewarded video was closed.</summary>
    public void CloseVideo()
    {
        Signals.Get<FullscreenAdsHiddenEvent>().Dispatch();
        OnRewardedAdDismissed(EventArgs.Empty);
    }

    /// <summary>The rewarded video failed to display.</summary>
    public void FailVideo()
    {
        Signals.Get<FullscreenAdsHiddenEvent>().Dispatch();
        OnRewardedAdShowFailed(EventArgs.Empty);
    }

    /// <summary>A rewarded video finished loading.</summary>
    public void VideoLoaded()
    {
        rewardedReady = true;
        OnRewardedAdReady(EventArgs.Empty);
    }

    /// <summary>The interstitial was closed.</summary>
    public void CloseInterstitial()
    {
        Signals.Get<FullscreenAdsHiddenEvent>().Dispatch();
        Signals.Get<IntersShowCompletedEvent>().Dispatch();
    }

    public override void Init(bool isProductionMode)
    {
    }

    public override bool IsInterstitialAdAvailable() => interstitialReady;

    public override bool IsRewardedVideoAvailable() => rewardedReady;

    public override bool IsBannerAvailable() => bannerLoaded;

    public override void LoadInterstitialAd()
    {
    }

    public override void LoadRewardedVideoAd()
    {
    }

    public override void LoadBannerAd()
    {
    }

    public override void DisplayBannerAd() => displays++;

    public override void HideBannerAd()
    {
    }

    public override Rect GetBannerLayout() => layout;

    public override bool ShowInterstitialAds()
    {
        if (!interstitialReady)
        {
            return false;
        }
        interstitialShows++;
        Signals.Get<FullscreenAdsShownEvent>().Dispatch();
        return true;
    }

    public override bool ShowAdsToContinue()
    {
        if (!rewardedReady)
        {
            return false;
        }
        rewardedShows++;
        rewardedReady = false;
        Signals.Get<FullscreenAdsShownEvent>().Dispatch();
        return true;
    }

    public override bool HasUserConsent() => true;

    public override bool IsInitialized() => true;
}
