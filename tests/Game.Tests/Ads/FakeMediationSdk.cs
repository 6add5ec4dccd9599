/*
 * Plays the mediation SDK without loading or showing anything. Commands from the code under test
 * pass through Record, which stores a text line with a time and then tells Observer, while queries
 * answer from properties the test sets. Nothing follows from a command by itself: after a load or
 * show the test must call the matching Raise method, which runs the subscribers before it returns.
 * The texts built here are what tests compare and search by prefix, so changing their wording
 * breaks those tests.
 */
using Halvane.Engine;

namespace Halvane.Caddow.Tests.Ads;

/// <summary>A mediation SDK the test drives: it records every call with the world's real time, answers
/// readiness as told, and raises any callback on the calling thread.</summary>
internal sealed class FakeMediationSdk : IMediationSdk
{
    /// <summary>
    /// Guards Calls in Record, TimesOf and CallNames, so that recording on one thread cannot
    /// disturb a search on another.
    /// </summary>
    private readonly object gate = new();

    /// <summary>
    /// Kept in the order of recording. Time is -1 when no world is current.
    /// </summary>
    public List<(string Call, double Time)> Calls { get; } = new();

    /// <summary>
    /// Set by the test and cleared by ShowInterstitial, so one setting covers one show. Raising
    /// InterstitialLoaded does not set it.
    /// </summary>
    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    /// <summary>
    /// Answers IsInitialized only. Neither InitializeSdk nor RaiseSdkInitialized changes it.
    /// </summary>
    public bool Started { get; set; }

    /// <summary>
    /// Read again at each GetSdkConfiguration call, so a change shows up in the next configuration
    /// handed out.
    /// </summary>
    public string CountryCode { get; set; } = "VN";

    public Rect BannerRect { get; set; } = new(0, 0, 1080, 150);

    /// <summary>Told every call as it is made.</summary>
    public Action<string>? Observer { get; set; }

    /// <summary>The calls whose text starts with <paramref name="prefix"/>, with their times.</summary>
    public List<double> TimesOf(string prefix)
    {
        lock (gate)
        {
            // ToList runs the query while the lock is held; a lazy result would walk Calls after
            // its release. The match is case-sensitive and by prefix, so "load inter" finds
            // interstitial loads for whatever unit, but not "load rewarded".
            return Calls.Where(c => c.Call.StartsWith(prefix, StringComparison.Ordinal)).Select(c => c.Time).ToList();
        }
    }

    public List<string> CallNames()
    {
        lock (gate)
        {
            return Calls.Select(c => c.Call).ToList();
        }
    }

    /// <summary>
    /// Stores the call before telling Observer, so an observer that looks at the recorded calls
    /// already finds this one.
    /// </summary>
    private void Record(string call)
    {
        lock (gate)
        {
            Calls.Add((call, World.Current?.Time.RealTimeAsDouble ?? -1));
        }
        // Invoked outside the lock, so a slow observer does not hold up other threads that record
        // or read calls.
        Observer?.Invoke(call);
    }

    public event Action<MediationSdkConfiguration>? SdkInitialized;

    public event Action<string, MediationAdInfo>? InterstitialLoaded;

    public event Action<string, MediationErrorInfo>? InterstitialLoadFailed;

    public event Action<string, MediationErrorInfo, MediationAdInfo>? InterstitialDisplayFailed;

    public event Action<string, MediationAdInfo>? InterstitialHidden;

    public event Action<string, MediationAdInfo>? InterstitialDisplayed;

    public event Action<string, MediationAdInfo>? InterstitialRevenuePaid;

    public event Action<string, MediationAdInfo>? RewardedLoaded;

    public event Action<string, MediationErrorInfo>? RewardedLoadFailed;

    public event Action<string, MediationErrorInfo, MediationAdInfo>? RewardedDisplayFailed;

    public event Action<string, MediationAdInfo>? RewardedDisplayed;

    public event Action<string, MediationAdInfo>? RewardedClicked;

    public event Action<string, MediationAdInfo>? RewardedHidden;

    public event Action<string, MediationReward, MediationAdInfo>? RewardedReceivedReward;

    public event Action<string, MediationAdInfo>? RewardedRevenuePaid;

    public event Action<string, MediationAdInfo>? BannerLoaded;

    public event Action<string, MediationErrorInfo>? BannerLoadFailed;

    public event Action<string, MediationAdInfo>? BannerRevenuePaid;

    public void RaiseSdkInitialized(MediationSdkConfiguration a) => SdkInitialized?.Invoke(a);

    public void RaiseInterstitialLoaded(string a, MediationAdInfo b) => InterstitialLoaded?.Invoke(a, b);

    public void RaiseInterstitialLoadFailed(string a, MediationErrorInfo b) => InterstitialLoadFailed?.Invoke(a, b);

    public void RaiseInterstitialDisplayFailed(string a, MediationErrorInfo b, MediationAdInfo c) => InterstitialDisplayFailed?.Invoke(a, b, c);

    public void RaiseInterstitialHidden(string a, MediationAdInfo b) => InterstitialHidden?.Invoke(a, b);

    public void RaiseInterstitialDisplayed(string a, MediationAdInfo b) => InterstitialDisplayed?.Invoke(a, b);

    public void RaiseInterstitialRevenuePaid(string a, MediationAdInfo b) => InterstitialRevenuePaid?.Invoke(a, b);

    public void RaiseRewardedLoaded(string a, MediationAdInfo b) => RewardedLoaded?.Invoke(a, b);

    public void RaiseRewardedLoadFailed(string a, MediationErrorInfo b) => RewardedLoadFailed?.Invoke(a, b);

    public void RaiseRewardedDisplayFailed(string a, MediationErrorInfo b, MediationAdInfo c) => RewardedDisplayFailed?.Invoke(a, b, c);

    public void RaiseRewardedDisplayed(string a, MediationAdInfo b) => RewardedDisplayed?.Invoke(a, b);

    public void RaiseRewardedClicked(string a, MediationAdInfo b) => RewardedClicked?.Invoke(a, b);

    public void RaiseRewardedHidden(string a, MediationAdInfo b) => RewardedHidden?.Invoke(a, b);

    public void RaiseRewardedReceivedReward(string a, MediationReward b, MediationAdInfo c) => RewardedReceivedReward?.Invoke(a, b, c);

    public void RaiseRewardedRevenuePaid(string a, MediationAdInfo b) => RewardedRevenuePaid?.Invoke(a, b);

    public void RaiseBannerLoaded(string a, MediationAdInfo b) => BannerLoaded?.Invoke(a, b);

    public void RaiseBannerLoadFailed(string a, MediationErrorInfo b) => BannerLoadFailed?.Invoke(a, b);

    public void RaiseBannerRevenuePaid(string a, MediationAdInfo b) => BannerRevenuePaid?.Invoke(a, b);

    public void SetSdkKey(string sdkKey) => Record("key " + sdkKey);

    /// <summary>
    /// Only records the request. The test decides when start-up completes by calling
    /// RaiseSdkInitialized.
    /// </summary>
    public void InitializeSdk() => Record("start");

    public bool IsInitialized() => Started;

    public MediationSdkConfiguration GetSdkConfiguration() => new(CountryCode);

    public bool HasUserConsent() => false;

    public void LoadInterstitial(string adUnitId) => Record("load inter " + adUnitId);

    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;

    public void ShowInterstitial(string adUnitId, string? placement, string? customData)
    {
        // A missing placement or custom data is written as "-", which keeps the number of words
        // fixed: a show without either reads "show inter", the unit id, then "- -".
        Record("show inter " + adUnitId + " " + (placement ?? "-") + " " + (customData ?? "-"));
        // Cleared after Record, so an observer of the show call still sees the ad as ready, while
        // a second show needs the test to set it again.
        InterstitialReady = false;
    }

    public void LoadRewardedAd(string adUnitId) => Record("load rewarded " + adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;

    public void ShowRewardedAd(string adUnitId, string? placement, string? customData)
    {
        Record("show rewarded " + adUnitId + " " + (placement ?? "-") + " " + (customData ?? "-"));
        // As with the interstitial, the ad is used up by the show and stays unready until the test
        // sets the property again.
        RewardedReady = false;
    }

    public void CreateBanner(string adUnitId, BannerPosition position) => Record("banner " + adUnitId + " " + position);

    /// <summary>
    /// The unit id is left out of the text, so a test can check the key and value but not which
    /// banner received them.
    /// </summary>
    public void SetBannerExtraParameter(string adUnitId, string key, string value) => Record("banner extra " + key + "=" + value);

    public void SetBannerBackgroundColor(string adUnitId, Color color) => Record("banner colour " + color.R + " " + color.G + " " + color.B + " " + color.A);

    public void ShowBanner(string adUnitId) => Record("show banner " + adUnitId);

    public void HideBanner(string adUnitId) => Record("hide banner " + adUnitId);

    public Rect GetBannerLayout(string adUnitId) => BannerRect;
}
