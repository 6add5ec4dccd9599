/*
 * Splits advertising into commands and queries that a subclass implements, and events that this
 * base class stores and raises. Callers ask for a load or a show through the abstract methods. The
 * subclass reports what happened by calling the matching protected On method, which invokes that
 * event's current handlers with this manager as sender. Handler lists belong to the instance, so
 * when AdManagerFactory.Use puts another manager in place, existing subscriptions stay on the old
 * one. The base class keeps no loading, consent or initialisation state.
 */
using Halvane.Engine;

namespace Halvane.Ads;

/// <summary>The one contract through which the game reaches advertising: availability queries, show
/// requests and twelve outcome events. Subscribing swaps the handler list atomically.</summary>
public abstract class AAdManager
{
    /// <summary>
    /// Public constants are copied into the code that uses them at compile time, so after changing
    /// a value, rebuild each assembly that refers to it.
    /// </summary>
    public const string VIEW_ADS_TO_CONTINUE = "ViewAdsToContinue";
    public const string INTERS_SUCCESS = "DefaultInterstitial";
    /// <summary>
    /// These backing fields are null until something subscribes. They cannot be readonly, because
    /// the accessors below pass them by ref to have the delegate replaced.
    /// </summary>
    private EventHandler? interstitialAdReady;
    private EventHandler? interstitialAdNotAvailable;
    private EventHandler? interstitialAdOpening;
    private EventHandler? interstitialAdShowFailed;
    private EventHandler? interstitialAdShowSucceeded;
    private EventHandler? interstitialAdClosed;
    private EventHandler? rewardedAdReady;
    private EventHandler? rewardedAdShowFailed;
    private EventHandler? rewardedAdOpened;
    private EventHandler? rewardedAdDismissed;
    private EventHandler? rewardedForCount;
    private EventHandler? rewardedAdsContinue;

    /// <summary>
    /// With explicit accessors the event has no hidden field and cannot be invoked by name, even in
    /// this class; raising goes through the private field in the matching On method.
    /// </summary>
    public event EventHandler InterstitialAdReady
    {
        add => HandlerSwap.Add(ref interstitialAdReady, value);
        remove => HandlerSwap.Remove(ref interstitialAdReady, value);
    }

    public event EventHandler InterstitialAdNotAvailable
    {
        add => HandlerSwap.Add(ref interstitialAdNotAvailable, value);
        remove => HandlerSwap.Remove(ref interstitialAdNotAvailable, value);
    }

    public event EventHandler InterstitialAdOpening
    {
        add => HandlerSwap.Add(ref interstitialAdOpening, value);
        remove => HandlerSwap.Remove(ref interstitialAdOpening, value);
    }

    public event EventHandler InterstitialAdShowFailed
    {
        add => HandlerSwap.Add(ref interstitialAdShowFailed, value);
        remove => HandlerSwap.Remove(ref interstitialAdShowFailed, value);
    }

    public event EventHandler InterstitialAdShowSucceeded
    {
        add => HandlerSwap.Add(ref interstitialAdShowSucceeded, value);
        remove => HandlerSwap.Remove(ref interstitialAdShowSucceeded, value);
    }

    public event EventHandler InterstitialAdClosed
    {
        add => HandlerSwap.Add(ref interstitialAdClosed, value);
        remove => HandlerSwap.Remove(ref interstitialAdClosed, value);
    }

    public event EventHandler RewardedAdReady
    {
        add => HandlerSwap.Add(ref rewardedAdReady, value);
        remove => HandlerSwap.Remove(ref rewardedAdReady, value);
    }

    public event EventHandler RewardedAdShowFailed
    {
        add => HandlerSwap.Add(ref rewardedAdShowFailed, value);
        remove => HandlerSwap.Remove(ref rewardedAdShowFailed, value);
    }

    public event EventHandler RewardedAdOpened
    {
        add => HandlerSwap.Add(ref rewardedAdOpened, value);
        remove => HandlerSwap.Remove(ref rewardedAdOpened, value);
    }

    public event EventHandler RewardedAdDismissed
    {
        add => HandlerSwap.Add(ref rewardedAdDismissed, value);
        remove => HandlerSwap.Remove(ref rewardedAdDismissed, value);
    }

    public event EventHandler RewardedForCount
    {
        add => HandlerSwap.Add(ref rewardedForCount, value);
        remove => HandlerSwap.Remove(ref rewardedForCount, value);
    }

    public event EventHandler RewardedAdsContinue
    {
        add => HandlerSwap.Add(ref rewardedAdsContinue, value);
        remove => HandlerSwap.Remove(ref rewardedAdsContinue, value);
    }

    /// <summary>
    /// The field is read once and that same delegate is both null-checked and invoked, so an
    /// unsubscribe in between cannot cause a null call. The price is that a removed handler may
    /// still run once: if A and B are subscribed and A removes B during the raise, B is still
    /// called this time. Handlers run in turn on the raising thread, and an exception from one
    /// skips the rest. An override that leaves out the base call silences the event.
    /// </summary>
    protected virtual void OnInterstitialAdReady(EventArgs e) => Volatile.Read(ref interstitialAdReady)?.Invoke(this, e);

    protected virtual void OnInterstitialAdNotAvailable(EventArgs e) => Volatile.Read(ref interstitialAdNotAvailable)?.Invoke(this, e);

    protected virtual void OnInterstitialAdOpening(EventArgs e) => Volatile.Read(ref interstitialAdOpening)?.Invoke(this, e);

    protected virtual void OnInterstitialAdShowFailed(EventArgs e) => Volatile.Read(ref interstitialAdShowFailed)?.Invoke(this, e);

    protected virtual void OnInterstitialAdShowSucceeded(EventArgs e) => Volatile.Read(ref interstitialAdShowSucceeded)?.Invoke(this, e);

    protected virtual void OnInterstitialAdClosed(EventArgs e) => Volatile.Read(ref interstitialAdClosed)?.Invoke(this, e);

    protected virtual void OnRewardedAdReady(EventArgs e) => Volatile.Read(ref rewardedAdReady)?.Invoke(this, e);

    protected virtual void OnRewardedAdShowFailed(EventArgs e) => Volatile.Read(ref rewardedAdShowFailed)?.Invoke(this, e);

    protected virtual void OnRewardedAdOpened(EventArgs e) => Volatile.Read(ref rewardedAdOpened)?.Invoke(this, e);

    protected virtual void OnRewardedAdDismissed(EventArgs e) => Volatile.Read(ref rewardedAdDismissed)?.Invoke(this, e);

    /// <summary>
    /// The signature promises only EventArgs, so a handler that wants the placement and amount must
    /// test whether it received an AdPlacement.
    /// </summary>
    protected virtual void OnRewardedForCount(EventArgs e) => Volatile.Read(ref rewardedForCount)?.Invoke(this, e);

    protected virtual void OnRewardedAdsContinue(EventArgs e) => Volatile.Read(ref rewardedAdsContinue)?.Invoke(this, e);

    public abstract void Init(bool isProductionMode);

    public abstract bool IsInterstitialAdAvailable();

    public abstract bool IsRewardedVideoAvailable();

    public abstract bool IsBannerAvailable();

    /// <summary>
    /// Loading returns nothing, so the caller learns the result from the availability query or the
    /// ready event.
    /// </summary>
    public abstract void LoadInterstitialAd();

    public abstract void LoadRewardedVideoAd();

    /// <summary>
    /// No event here concerns banners, so callers have to poll IsBannerAvailable.
    /// </summary>
    public abstract void LoadBannerAd();

    public abstract void DisplayBannerAd();

    public abstract void HideBannerAd();

    /// <summary>Where the banner sits on screen; a width of 0 or less means no layout is known.</summary>
    public abstract Rect GetBannerLayout();

    /// <summary>Shows an interstitial if one is ready; true when a show was requested.</summary>
    public abstract bool ShowInterstitialAds();

    /// <summary>Shows the rewarded video under the continue placement if one is ready; true when a show was requested.</summary>
    public abstract bool ShowAdsToContinue();

    /// <summary>
    /// A plain bool cannot tell a refusal from a question not yet answered; both have to come back
    /// as false.
    /// </summary>
    public abstract bool HasUserConsent();

    public abstract bool IsInitialized();
}
