using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The ad-mediation SDK, keyed by ad unit. A real SDK raises its callbacks on threads of its
/// own; the game hands each to the main thread before reacting (see the ads binding).</summary>
public interface IMediationSdk
{
    event Action<MediationSdkConfiguration>? SdkInitialized;

    event Action<string, MediationAdInfo>? InterstitialLoaded;

    event Action<string, MediationErrorInfo>? InterstitialLoadFailed;

    event Action<string, MediationErrorInfo, MediationAdInfo>? InterstitialDisplayFailed;

    event Action<string, MediationAdInfo>? InterstitialHidden;

    event Action<string, MediationAdInfo>? InterstitialDisplayed;

    event Action<string, MediationAdInfo>? InterstitialRevenuePaid;

    event Action<string, MediationAdInfo>? RewardedLoaded;

    event Action<string, MediationErrorInfo>? RewardedLoadFailed;

    event Action<string, MediationErrorInfo, MediationAdInfo>? RewardedDisplayFailed;

    event Action<string, MediationAdInfo>? RewardedDisplayed;

    event Action<string, MediationAdInfo>? RewardedClicked;

    event Action<string, MediationAdInfo>? RewardedHidden;

    event Action<string, MediationReward, MediationAdInfo>? RewardedReceivedReward;

    event Action<string, MediationAdInfo>? RewardedRevenuePaid;

    event Action<string, MediationAdInfo>? BannerLoaded;

    event Action<string, MediationErrorInfo>? BannerLoadFailed;

    event Action<string, MediationAdInfo>? BannerRevenuePaid;

    /// <summary>The application key, handed over before the SDK starts.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; <see cref="SdkInitialized"/> follows when it is up.</summary>
    void InitializeSdk();

    bool IsInitialized();

    /// <summary>What the SDK learnt while starting (the country it detected).</summary>
    MediationSdkConfiguration GetSdkConfiguration();

    /// <summary>The user's advertising consent as the SDK stores it.</summary>
    bool HasUserConsent();

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement, string? customData);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string? placement, string? customData);

    /// <summary>Creates the banner unit, hidden; it loads (and reloads after failures) by itself.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerExtraParameter(string adUnitId, string key, string value);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>The banner's rectangle in screen pixels (origin bottom-left); a width of 0 when unknown.</summary>
    Rect GetBannerLayout(string adUnitId);
}
