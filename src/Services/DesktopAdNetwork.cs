/*
 * Simulates an ad SDK: loads, shows, rewards and payments happen on timers and random draws and
 * are reported through events. Each unit id has one AdUnitState, whose Loading and Ready flags are
 * changed under its Gate and whose Callbacks executor delivers that unit's events in order. A load
 * sets Loading, waits out the latency and then answers filled or failed; a show takes the ready ad
 * and starts the overlay's card, whose actions queue the later events. The banner runs apart from
 * this, with its own retry and refresh timers. InitializeSdk raises SdkInitialized after the start
 * delay.
 */
using System.Collections.Concurrent;
using Halvane.Caddow;
using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>The desktop ad-mediation network: it starts after a short delay, fills loads after a
/// latency at a fill rate, shows full-screen ads as a card titled "Advertisement" with a countdown
/// and a close button, keeps a banner strip at the bottom, pays a small random revenue per shown ad,
/// and raises every callback on a worker thread, each unit's in order, as a real SDK does (under a
/// virtual clock on the main thread at the end of a frame, see <see cref="NetworkScheduler"/>).
/// The game calls it from the main thread.</summary>
public sealed class DesktopAdNetwork : IMediationSdk
{
    public const string FormatInterstitial = "INTERSTITIAL";
    public const string FormatRewarded = "REWARDED";
    public const string FormatBanner = "BANNER";

    private readonly DesktopServiceOptions options;
    private readonly NetworkScheduler scheduler;
    private readonly LockedRandom random;
    private readonly SimulatedImpressions impressions;
    private readonly ILogger logger;
    /// <summary>
    /// States are added at the first mention of an id and never removed, so a unit's flags and
    /// callback order last as long as the network.
    /// </summary>
    private readonly ConcurrentDictionary<string, AdUnitState> units = new();
    /// <summary>
    /// The start is reported on its own executor, so it has no fixed order with the units'
    /// callbacks.
    /// </summary>
    private readonly SerialExecutor sdkCallbacks;
    /// <summary>
    /// Volatile because the start callback sets it on a worker thread while the game reads it from
    /// the main thread.
    /// </summary>
    private volatile bool started;
    private Color bannerColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// The one unit that owns the strip, null until CreateBanner. Showing, hiding and measuring
    /// ignore other ids, and a later CreateBanner moves ownership to its own id.
    /// </summary>
    private string? bannerUnit;

    public DesktopAdNetwork(DesktopServiceOptions options, NetworkScheduler scheduler, LockedRandom random, ILogger logger)
    {
        this.options = options;
        this.scheduler = scheduler;
        this.random = random;
        this.logger = logger;
        impressions = new SimulatedImpressions(random);
        sdkCallbacks = new SerialExecutor(logger, scheduler);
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

    /// <summary>The key handed over before the start (kept, never logged).</summary>
    public string? SdkKey { get; private set; }

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void InitializeSdk()
    {
        if (World.Current is { } world)
        {
            scheduler.Attach(world);
        }
        var configuration = GetSdkConfiguration();
        scheduler.After(options.StartDelaySeconds, sdkCallbacks, () =>
        {
            // Set before the event, so a handler that asks IsInitialized gets true.
            started = true;
            SdkInitialized?.Invoke(configuration);
        });
    }

    public bool IsInitialized() => started;

    public MediationSdkConfiguration GetSdkConfiguration() => new(options.CountryCode);

    public bool HasUserConsent() => false;

    public void LoadInterstitial(string adUnitId)
    {
        AdUnitState unit = Unit(adUnitId);
        // The answer is kept on the unit, so repeated loads schedule the same delegate. The
        // assignment takes no lock and relies on load calls coming from the main thread.
        Load(unit, unit.InterstitialAnswer ??= InterstitialAnswer(unit));
    }

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement, string? customData)
    {
        AdUnitState unit = Unit(adUnitId);
        // Made before the ad is taken because the failure event carries it too. One object serves
        // the whole show, so its events agree on network and revenue.
        MediationAdInfo info = Impression(adUnitId, FormatInterstitial, placement);
        if (!TakeForShow(unit, out MediationErrorInfo? error, out AdOverlay? overlay))
        {
            unit.Callbacks.Enqueue(() => InterstitialDisplayFailed?.Invoke(adUnitId, error!, info));
            return;
        }
        // An interstitial has no reward, hence the null countdown action. Hidden is queued only
        // when the card closes, which is after this method has queued Displayed.
        overlay!.Card.Begin(Caption(info), options.InterstitialSeconds, null,
            () => unit.Callbacks.Enqueue(() => InterstitialHidden?.Invoke(adUnitId, info)));
        unit.Callbacks.Enqueue(() =>
        {
            InterstitialDisplayed?.Invoke(adUnitId, info);
            InterstitialRevenuePaid?.Invoke(adUnitId, info);
        });
    }

    public void LoadRewardedAd(string adUnitId)
    {
        AdUnitState unit = Unit(adUnitId);
        Load(unit, unit.RewardedAnswer ??= RewardedAnswer(unit));
    }

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement, string? customData)
    {
        AdUnitState unit = Unit(adUnitId);
        MediationAdInfo info = Impression(adUnitId, FormatRewarded, placement);
        if (!TakeForShow(unit, out MediationErrorInfo? error, out AdOverlay? overlay))
        {
            unit.Callbacks.Enqueue(() => RewardedDisplayFailed?.Invoke(adUnitId, error!, info));
            return;
        }
        // The three actions are, in order, countdown end, close and click. The reward hangs on the
        // countdown, not on closing, and is given once per show because AdCard drops that action
        // as it runs it; clicks are reported each time.
        overlay!.Card.Begin(Caption(info), options.RewardedSeconds,
            () => unit.Callbacks.Enqueue(() => RewardedReceivedReward?.Invoke(adUnitId, new MediationReward("continue", 1), info)),
            () => unit.Callbacks.Enqueue(() => RewardedHidden?.Invoke(adUnitId, info)),
            () => unit.Callbacks.Enqueue(() => RewardedClicked?.Invoke(adUnitId, info)));
        unit.Callbacks.Enqueue(() =>
        {
            RewardedDisplayed?.Invoke(adUnitId, info);
            RewardedRevenuePaid?.Invoke(adUnitId, info);
        });
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // Creating only claims the strip and starts loading; nothing appears until ShowBanner.
        bannerUnit = adUnitId;
        if (World.Current is { } world)
        {
            scheduler.Attach(world);
        }
        LoadBanner(Unit(adUnitId));
    }

    /// <summary>
    /// Accepts the call and drops the values.
    /// </summary>
    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
    }

    /// <summary>
    /// Only remembered here: ShowBanner paints the strip, so a colour set while it is visible
    /// appears at the next ShowBanner.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color) => bannerColor = color;

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId != bannerUnit || World.Current is not { } world)
        {
            return;
        }
        AdUnitState unit = Unit(adUnitId);
        AdOverlay overlay = AdOverlay.For(world);
        overlay.BannerImage.Color = bannerColor;
        overlay.Banner.SetActive(true);
        bool startRefresh;
        lock (unit.Gate)
        {
            unit.Visible = true;
            // Tested and set under one lock, so repeated shows start a single refresh chain. The
            // flag is not cleared on hiding, because the chain keeps running then.
            startRefresh = !unit.Refreshing;
            unit.Refreshing = true;
        }
        // Pays at once if the banner has loaded. Otherwise this does nothing, and the first
        // payment comes from a refresh after the load.
        PayBanner(unit);
        if (startRefresh)
        {
            scheduler.After(options.BannerRefreshSeconds, unit.Callbacks, () => RefreshBanner(unit));
        }
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != bannerUnit || World.Current is not { } world)
        {
            return;
        }
        AdUnitState unit = Unit(adUnitId);
        lock (unit.Gate)
        {
            // Stops payments without stopping the timer. Ready is left as it is, so showing a
            // loaded banner again pays immediately.
            unit.Visible = false;
        }
        AdOverlay.For(world).Banner.SetActive(false);
    }

    public Rect GetBannerLayout(string adUnitId)
        => adUnitId == bannerUnit && World.Current is { } world ? AdOverlay.For(world).BannerScreenRect() : new Rect(0, 0, 0, 0);

    // Looked up first: the factory is a closure over this network, made only for a unit not seen yet (the game asks
    // whether an ad is ready every half second while its continue button shows).
    private AdUnitState Unit(string id)
        => units.TryGetValue(id, out AdUnitState? unit) ? unit : units.GetOrAdd(id, key => new AdUnitState(key, new SerialExecutor(logger, scheduler)));

    private bool IsReady(string id)
    {
        // Asking about an unknown id creates its state and answers false.
        AdUnitState unit = Unit(id);
        lock (unit.Gate)
        {
            return unit.Ready;
        }
    }

    // The answers are made apart from the load methods: a lambda there would make its closure at every call.
    private Action InterstitialAnswer(AdUnitState unit)
        => LoadAnswer(unit, FormatInterstitial, info => InterstitialLoaded?.Invoke(unit.Id, info), error => InterstitialLoadFailed?.Invoke(unit.Id, error));

    private Action RewardedAnswer(AdUnitState unit)
        => LoadAnswer(unit, FormatRewarded, info => RewardedLoaded?.Invoke(unit.Id, info), error => RewardedLoadFailed?.Invoke(unit.Id, error));

    /// <summary>
    /// Starts a load unless an ad is ready or on its way; such a call is dropped without an event.
    /// The flags belong to the unit, not the format, so an id used for both formats shares them.
    /// </summary>
    private void Load(AdUnitState unit, Action answer)
    {
        lock (unit.Gate)
        {
            if (unit.Ready || unit.Loading)
            {
                return;
            }
            // Set before scheduling, so a second call during the latency finds it and does not
            // schedule another answer.
            unit.Loading = true;
        }
        scheduler.After(options.LoadLatencySeconds, unit.Callbacks, answer);
    }

    /// <summary>
    /// Builds the delegate that decides a load's outcome. It is reused, so the draw and the options
    /// are read inside it, afresh for each load.
    /// </summary>
    private Action LoadAnswer(AdUnitState unit, string format, Action<MediationAdInfo> loaded, Action<MediationErrorInfo> failed)
    {
        string id = unit.Id;
        return () =>
        {
            // The comparison is strict: with a FillRate of 0.8, a draw of 0.5 fills and a draw of
            // 0.8 does not. Offline fails without using up a draw.
            bool filled = !options.Offline && random.Value() < options.FillRate;
            lock (unit.Gate)
            {
                // Both flags are settled and the lock released before the event, so a handler can
                // ask for readiness or, after a failure, load again at once.
                unit.Loading = false;
                unit.Ready = filled;
            }
            if (filled)
            {
                // Placement and revenue belong to a show, so a loaded ad reports null and 0.
                loaded(new MediationAdInfo(id, format, impressions.Network(), null, 0));
            }
            else
            {
                failed(options.Offline ? new MediationErrorInfo(-1009, "no network") : new MediationErrorInfo(204, "no fill"));
            }
        };
    }

    // The banner loads by itself and tries again after a failure, as a real banner view does.
    private void LoadBanner(AdUnitState unit)
    {
        lock (unit.Gate)
        {
            // Only a load under way blocks this one: unlike Load, a banner that is already filled
            // loads again when created again.
            if (unit.Loading)
            {
                return;
            }
            unit.Loading = true;
        }
        scheduler.After(options.LoadLatencySeconds, unit.Callbacks, () =>
        {
            bool filled = !options.Offline && random.Value() < options.FillRate;
            lock (unit.Gate)
            {
                unit.Loading = false;
                unit.Ready = filled;
            }
            if (filled)
            {
                BannerLoaded?.Invoke(unit.Id, new MediationAdInfo(unit.Id, FormatBanner, impressions.Network(), null, 0));
                return;
            }
            BannerLoadFailed?.Invoke(unit.Id, options.Offline ? new MediationErrorInfo(-1009, "no network") : new MediationErrorInfo(204, "no fill"));
            // The retry goes through LoadBanner again, so the chain goes on until a load fills.
            // Interstitial and rewarded units have no such retry; the game must ask again.
            scheduler.After(options.BannerRetrySeconds, unit.Callbacks, () => LoadBanner(unit));
        });
    }

    private void RefreshBanner(AdUnitState unit)
    {
        PayBanner(unit);
        // Rescheduled whether or not anything was paid, so payments resume by themselves once a
        // hidden banner is shown again.
        scheduler.After(options.BannerRefreshSeconds, unit.Callbacks, () => RefreshBanner(unit));
    }

    /// <summary>
    /// Called from ShowBanner and from the refresh timer. Only a banner both visible and loaded
    /// earns, and each payment draws its own network and revenue.
    /// </summary>
    private void PayBanner(AdUnitState unit)
    {
        lock (unit.Gate)
        {
            if (!unit.Visible || !unit.Ready)
            {
                return;
            }
        }
        MediationAdInfo info = new(unit.Id, FormatBanner, impressions.Network(), "banner", impressions.Revenue(banner: true));
        // Queued outside the lock, so no handler runs while the Gate is held.
        unit.Callbacks.Enqueue(() => BannerRevenuePaid?.Invoke(unit.Id, info));
    }

    // A show consumes the loaded ad; it fails without one, while another ad is on screen, or by the injected fault rate.
    private bool TakeForShow(AdUnitState unit, out MediationErrorInfo? error, out AdOverlay? overlay)
    {
        // Null without a current world. When this method returns true, the overlay is set and the
        // error is null; when it returns false, the error is set.
        overlay = World.Current is { } world ? AdOverlay.For(world) : null;
        lock (unit.Gate)
        {
            if (!unit.Ready)
            {
                error = new MediationErrorInfo(-24, "no ad is ready");
                return false;
            }
            // Cleared under the same lock as the test, so one ad cannot be taken twice. A refusal
            // further down leaves it cleared, so the unit needs a new load before its next show.
            unit.Ready = false;
        }
        // Both cards are checked, since either covers the screen. Having no world is answered with
        // the same error.
        if (overlay is null || overlay.Card.IsShowing || overlay.AppOpenCard.IsShowing)
        {
            error = new MediationErrorInfo(-23, "another ad is on screen");
            return false;
        }
        // Drawn last, so shows refused above use no draw here. A DisplayFailRate of 0.1 fails a
        // draw of 0.05 and passes one of 0.1.
        if (random.Value() < options.DisplayFailRate)
        {
            error = new MediationErrorInfo(-5001, "the ad failed to display (injected)");
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// Draws a network and a full-screen revenue on each call, so it is called once per show. A
    /// null placement is reported as "default".
    /// </summary>
    private MediationAdInfo Impression(string id, string format, string? placement)
        => new(id, format, impressions.Network(), placement ?? "default", impressions.Revenue(banner: false));

    /// <summary>
    /// Any format other than rewarded is captioned as an interstitial.
    /// </summary>
    private static string Caption(MediationAdInfo info)
        => (info.AdFormat == FormatRewarded ? "Rewarded video" : "Interstitial") + " from " + info.NetworkName;
}
