using Halvane.Caddow;
using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>The desktop ad network's app-open unit: loads fill after the network's latency at its fill
/// rate, a shown advertisement is a card of its own ("AdOverlay/AppOpenCard"), and every callback
/// arrives on a worker thread (under a virtual clock on the main thread at the end of a frame). The
/// game calls it from the main thread.</summary>
public sealed class DesktopAppOpenAds : IAppOpenAdSdk
{
    private readonly DesktopServiceOptions options;
    private readonly NetworkScheduler scheduler;
    private readonly LockedRandom random;
    private readonly SimulatedImpressions impressions;
    private readonly SerialExecutor callbacks;
    private World? world;
    private Action<IAppOpenAd?, AppOpenAdError?>? lastOnLoaded;
    private Action? lastAnswer;

    public DesktopAppOpenAds(DesktopServiceOptions options, NetworkScheduler scheduler, LockedRandom random, ILogger logger)
    {
        this.options = options;
        this.scheduler = scheduler;
        this.random = random;
        impressions = new SimulatedImpressions(random);
        callbacks = new SerialExecutor(logger, scheduler);
    }

    /// <summary>The configuration the game applied (test devices outside production).</summary>
    public AppOpenRequestConfiguration? Configuration { get; private set; }

    public void SetIosAppPauseOnBackground(bool pause)
    {
        // The desktop has no such option; the card covers the game instead.
    }

    public void SetRequestConfiguration(AppOpenRequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action onInitialized)
    {
        world = World.Current;
        if (world is not null)
        {
            scheduler.Attach(world);
        }
        scheduler.After(options.StartDelaySeconds, callbacks, onInitialized);
    }

    public void LoadAd(string adUnitId, AdOrientation orientation, AppOpenAdRequest request, Action<IAppOpenAd?, AppOpenAdError?> onLoaded)
    {
        // The game loads (and retries) with one callback it keeps: its answer is made once, not at every load.
        if (!ReferenceEquals(onLoaded, lastOnLoaded))
        {
            lastAnswer = LoadAnswer(onLoaded);
            lastOnLoaded = onLoaded;
        }
        scheduler.After(options.LoadLatencySeconds, callbacks, lastAnswer!);
    }

    private Action LoadAnswer(Action<IAppOpenAd?, AppOpenAdError?> onLoaded) => () =>
    {
        if (!options.Offline && random.Value() < options.FillRate)
        {
            onLoaded(new DesktopAppOpenAd(this), null);
        }
        else
        {
            onLoaded(null, new AppOpenAdError(3, options.Offline ? "no network" : "no fill"));
        }
    };

    /// <summary>Runs on the main thread at the next frame of the world the SDK was started in.</summary>
    public void RunOnMainThread(Action action) => (world ?? World.Current)?.Post(action);

    internal void Deliver(Action callback) => callbacks.Enqueue(callback);

    internal void Present(DesktopAppOpenAd ad)
    {
        AdOverlay? overlay = World.Current is { } current ? AdOverlay.For(current) : null;
        if (overlay is null || overlay.Card.IsShowing || overlay.AppOpenCard.IsShowing)
        {
            Deliver(() => ad.RaiseFailed("another ad is on screen"));
            return;
        }
        if (random.Value() < options.DisplayFailRate)
        {
            Deliver(() => ad.RaiseFailed("the ad failed to present (injected)"));
            return;
        }
        string network = impressions.Network();
        long micros = (long)(impressions.Revenue(banner: false) * 1_000_000);
        overlay.AppOpenCard.Begin("App-open ad from " + network, options.AppOpenSeconds, null, () => Deliver(ad.RaiseClosed));
        Deliver(() => ad.RaisePresented(micros));
    }
}
