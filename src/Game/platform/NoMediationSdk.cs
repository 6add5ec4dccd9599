/*
 * Meets the mediation interface with empty event accessors, empty methods and constant answers, so
 * callers can use it without checking whether an SDK exists. It keeps no state: setting a key,
 * loading or showing changes no later answer, and calls may come in any order. Because no event
 * follows a call, code that waits for one, such as a hidden event before the game goes on, has to
 * ask the readiness methods first.
 */
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>Stands in until a mediation SDK is bound: it never starts, never has an ad and raises nothing.</summary>
public sealed class NoMediationSdk : IMediationSdk
{
    /// <summary>
    /// Explicit accessors store no delegate, so a subscriber is not kept alive by this object and
    /// removing a handler that was not added does nothing. The events below work the same way.
    /// </summary>
    public event Action<MediationSdkConfiguration>? SdkInitialized
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? InterstitialLoaded
    {
        add { }
        remove { }
    }

    public event Action<string, MediationErrorInfo>? InterstitialLoadFailed
    {
        add { }
        remove { }
    }

    public event Action<string, MediationErrorInfo, MediationAdInfo>? InterstitialDisplayFailed
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? InterstitialHidden
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? InterstitialDisplayed
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? InterstitialRevenuePaid
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? RewardedLoaded
    {
        add { }
        remove { }
    }

    public event Action<string, MediationErrorInfo>? RewardedLoadFailed
    {
        add { }
        remove { }
    }

    public event Action<string, MediationErrorInfo, MediationAdInfo>? RewardedDisplayFailed
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? RewardedDisplayed
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? RewardedClicked
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? RewardedHidden
    {
        add { }
        remove { }
    }

    public event Action<string, MediationReward, MediationAdInfo>? RewardedReceivedReward
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? RewardedRevenuePaid
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? BannerLoaded
    {
        add { }
        remove { }
    }

    public event Action<string, MediationErrorInfo>? BannerLoadFailed
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? BannerRevenuePaid
    {
        add { }
        remove { }
    }

    public void SetSdkKey(string sdkKey)
    {
    }

    /// <summary>
    /// Returns without raising SdkInitialized, so work that hangs on that event does not run.
    /// </summary>
    public void InitializeSdk()
    {
    }

    public bool IsInitialized() => false;

    /// <summary>
    /// A new record on each call and not null, so its country code can be read even though nothing
    /// has started.
    /// </summary>
    public MediationSdkConfiguration GetSdkConfiguration() => new("");

    public bool HasUserConsent() => false;

    public void LoadInterstitial(string adUnitId)
    {
    }

    /// <summary>
    /// False even straight after LoadInterstitial, which keeps no note of the unit.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => false;

    public void ShowInterstitial(string adUnitId, string? placement, string? customData)
    {
    }

    public void LoadRewardedAd(string adUnitId)
    {
    }

    public bool IsRewardedAdReady(string adUnitId) => false;

    /// <summary>
    /// Neither RewardedReceivedReward nor RewardedDisplayFailed follows, so the caller hears of no
    /// outcome.
    /// </summary>
    public void ShowRewardedAd(string adUnitId, string? placement, string? customData)
    {
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
    }

    public void ShowBanner(string adUnitId)
    {
    }

    public void HideBanner(string adUnitId)
    {
    }

    /// <summary>
    /// All four values are zero whether or not a banner was created or shown.
    /// </summary>
    public Rect GetBannerLayout(string adUnitId) => new(0, 0, 0, 0);
}
