/*
 * Stands between the ad manager and a mediation SDK, and has two directions of traffic. Calls and
 * queries run at once on the caller's thread and return the SDK's own answer. Callbacks come back
 * through private relay methods, attached in the constructor, which post an action that raises the
 * event of the same name here. MaxAdManager makes one binding per Init, disposes the previous one
 * first, and then attaches its listeners to the new one.
 */
using Halvane.Caddow;
using Halvane.Engine;

namespace Halvane.Ads;

/// <summary>The game's side of the mediation SDK: calls go straight through, and every callback the
/// SDK raises, on whatever thread, is handed to the main thread's frame loop and raised there, in the
/// order the SDK raised it.</summary>
public sealed class MainThreadMediationSdk : IMediationSdk, IDisposable
{
    private readonly IMediationSdk inner;
    /// <summary>
    /// Decides where and when listeners run. The order of callbacks holds only as far as this
    /// delegate runs its actions in the order it gets them. MaxAdManager passes the world's Post,
    /// or, when there is no world, a delegate that runs the action at once on the SDK's calling
    /// thread.
    /// </summary>
    private readonly Action<Action> post;

    /// <summary>Binds <paramref name="inner"/>; <paramref name="post"/> runs an action on the main thread (the world's Post).</summary>
    public MainThreadMediationSdk(IMediationSdk inner, Action<Action> post)
    {
        this.inner = inner;
        this.post = post;

        // Named methods are attached rather than lambdas, because Dispose must remove an equal
        // delegate, and a second lambda with the same body would not match. An event added to the
        // interface needs four things here: this subscription, its removal in Dispose, the public
        // event and the relay method.
        inner.SdkInitialized += OnSdkInitialized;
        inner.InterstitialLoaded += OnInterstitialLoaded;
        inner.InterstitialLoadFailed += OnInterstitialLoadFailed;
        inner.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        inner.InterstitialHidden += OnInterstitialHidden;
        inner.InterstitialDisplayed += OnInterstitialDisplayed;
        inner.InterstitialRevenuePaid += OnInterstitialRevenuePaid;
        inner.RewardedLoaded += OnRewardedLoaded;
        inner.RewardedLoadFailed += OnRewardedLoadFailed;
        inner.RewardedDisplayFailed += OnRewardedDisplayFailed;
        inner.RewardedDisplayed += OnRewardedDisplayed;
        inner.RewardedClicked += OnRewardedClicked;
        inner.RewardedHidden += OnRewardedHidden;
        inner.RewardedReceivedReward += OnRewardedReceivedReward;
        inner.RewardedRevenuePaid += OnRewardedRevenuePaid;
        inner.BannerLoaded += OnBannerLoaded;
        inner.BannerLoadFailed += OnBannerLoadFailed;
        inner.BannerRevenuePaid += OnBannerRevenuePaid;
    }

    public event Action<MediationSdkConfiguration>? SdkInitialized;

    public event Action<string, MediationAdInfo>? InterstitialLoaded;

    /// <summary>
    /// MaxAdManager counts failures from this event and schedules the next load. Its counter starts
    /// at 1 and is raised before the delay is computed, so the first failure waits 1000 × 2^2 =
    /// 4000 ms; InterstitialLoaded sets it back to 1.
    /// </summary>
    public event Action<string, MediationErrorInfo>? InterstitialLoadFailed;

    /// <summary>
    /// ShowInterstitialAds announces the advertisement as shown right after asking for it, so
    /// MaxAdManager answers this event with the hidden event as well as a new load.
    /// </summary>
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

    /// <summary>
    /// The reward is granted from this event, not from RewardedHidden. The listener pairs the
    /// reward's label and amount with the placement MaxAdManager stored before it called
    /// ShowRewardedAd.
    /// </summary>
    public event Action<string, MediationReward, MediationAdInfo>? RewardedReceivedReward;

    public event Action<string, MediationAdInfo>? RewardedRevenuePaid;

    public event Action<string, MediationAdInfo>? BannerLoaded;

    public event Action<string, MediationErrorInfo>? BannerLoadFailed;

    /// <summary>
    /// The string is the ad unit identifier: MaxAdManager attaches SendAdImpressionEvent directly,
    /// so the argument order must stay as it is.
    /// </summary>
    public event Action<string, MediationAdInfo>? BannerRevenuePaid;

    /// <summary>Stops relaying: the SDK's later callbacks no longer reach this binding's listeners.</summary>
    public void Dispose()
    {
        // Mirrors the constructor's list; an event left out here would go on relaying to the old
        // listeners. Only the subscriptions on inner are undone. Listeners attached to this object
        // stay, so an action posted before the call still raises its event when it runs.
        inner.SdkInitialized -= OnSdkInitialized;
        inner.InterstitialLoaded -= OnInterstitialLoaded;
        inner.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        inner.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        inner.InterstitialHidden -= OnInterstitialHidden;
        inner.InterstitialDisplayed -= OnInterstitialDisplayed;
        inner.InterstitialRevenuePaid -= OnInterstitialRevenuePaid;
        inner.RewardedLoaded -= OnRewardedLoaded;
        inner.RewardedLoadFailed -= OnRewardedLoadFailed;
        inner.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        inner.RewardedDisplayed -= OnRewardedDisplayed;
        inner.RewardedClicked -= OnRewardedClicked;
        inner.RewardedHidden -= OnRewardedHidden;
        inner.RewardedReceivedReward -= OnRewardedReceivedReward;
        inner.RewardedRevenuePaid -= OnRewardedRevenuePaid;
        inner.BannerLoaded -= OnBannerLoaded;
        inner.BannerLoadFailed -= OnBannerLoadFailed;
        inner.BannerRevenuePaid -= OnBannerRevenuePaid;
    }

    public void SetSdkKey(string sdkKey) => inner.SetSdkKey(sdkKey);

    public void InitializeSdk() => inner.InitializeSdk();

    public bool IsInitialized() => inner.IsInitialized();

    public MediationSdkConfiguration GetSdkConfiguration() => inner.GetSdkConfiguration();

    public bool HasUserConsent() => inner.HasUserConsent();

    public void LoadInterstitial(string adUnitId) => inner.LoadInterstitial(adUnitId);

    /// <summary>
    /// Reads the SDK's present state, which can be ahead of the events: an interstitial may already
    /// be ready while the action that raises InterstitialLoaded is still waiting in the queue.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => inner.IsInterstitialReady(adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement, string? customData) => inner.ShowInterstitial(adUnitId, placement, customData);

    public void LoadRewardedAd(string adUnitId) => inner.LoadRewardedAd(adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => inner.IsRewardedAdReady(adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement, string? customData) => inner.ShowRewardedAd(adUnitId, placement, customData);

    public void CreateBanner(string adUnitId, BannerPosition position) => inner.CreateBanner(adUnitId, position);

    public void SetBannerExtraParameter(string adUnitId, string key, string value) => inner.SetBannerExtraParameter(adUnitId, key, value);

    public void SetBannerBackgroundColor(string adUnitId, Color color) => inner.SetBannerBackgroundColor(adUnitId, color);

    public void ShowBanner(string adUnitId) => inner.ShowBanner(adUnitId);

    public void HideBanner(string adUnitId) => inner.HideBanner(adUnitId);

    public Rect GetBannerLayout(string adUnitId) => inner.GetBannerLayout(adUnitId);

    /// <summary>
    /// This relay sets the pattern for the others. The arguments are captured when the SDK calls,
    /// but the event field is read when the action runs, so a listener attached in between is still
    /// told and one removed in between is not. With no listener the action does nothing.
    /// </summary>
    private void OnSdkInitialized(MediationSdkConfiguration a) => post(() => SdkInitialized?.Invoke(a));

    private void OnInterstitialLoaded(string a, MediationAdInfo b) => post(() => InterstitialLoaded?.Invoke(a, b));

    private void OnInterstitialLoadFailed(string a, MediationErrorInfo b) => post(() => InterstitialLoadFailed?.Invoke(a, b));

    private void OnInterstitialDisplayFailed(string a, MediationErrorInfo b, MediationAdInfo c) => post(() => InterstitialDisplayFailed?.Invoke(a, b, c));

    private void OnInterstitialHidden(string a, MediationAdInfo b) => post(() => InterstitialHidden?.Invoke(a, b));

    private void OnInterstitialDisplayed(string a, MediationAdInfo b) => post(() => InterstitialDisplayed?.Invoke(a, b));

    private void OnInterstitialRevenuePaid(string a, MediationAdInfo b) => post(() => InterstitialRevenuePaid?.Invoke(a, b));

    private void OnRewardedLoaded(string a, MediationAdInfo b) => post(() => RewardedLoaded?.Invoke(a, b));

    private void OnRewardedLoadFailed(string a, MediationErrorInfo b) => post(() => RewardedLoadFailed?.Invoke(a, b));

    private void OnRewardedDisplayFailed(string a, MediationErrorInfo b, MediationAdInfo c) => post(() => RewardedDisplayFailed?.Invoke(a, b, c));

    private void OnRewardedDisplayed(string a, MediationAdInfo b) => post(() => RewardedDisplayed?.Invoke(a, b));

    private void OnRewardedClicked(string a, MediationAdInfo b) => post(() => RewardedClicked?.Invoke(a, b));

    private void OnRewardedHidden(string a, MediationAdInfo b) => post(() => RewardedHidden?.Invoke(a, b));

    /// <summary>
    /// Reward and close are posted as separate actions, so a listener must not expect both in one
    /// call; their sequence is whatever the SDK raised.
    /// </summary>
    private void OnRewardedReceivedReward(string a, MediationReward b, MediationAdInfo c) => post(() => RewardedReceivedReward?.Invoke(a, b, c));

    private void OnRewardedRevenuePaid(string a, MediationAdInfo b) => post(() => RewardedRevenuePaid?.Invoke(a, b));

    private void OnBannerLoaded(string a, MediationAdInfo b) => post(() => BannerLoaded?.Invoke(a, b));

    private void OnBannerLoadFailed(string a, MediationErrorInfo b) => post(() => BannerLoadFailed?.Invoke(a, b));

    private void OnBannerRevenuePaid(string a, MediationAdInfo b) => post(() => BannerRevenuePaid?.Invoke(a, b));
}
