using Halvane.Caddow;

namespace Halvane.Ads;

/// <summary>The game's side of the app-open SDK: every completion and advertisement callback, on
/// whatever thread the SDK raises it, is handed to the main thread's frame loop.</summary>
public sealed class MainThreadAppOpenSdk : IAppOpenAdSdk
{
    private readonly IAppOpenAdSdk inner;
    private readonly Action<Action> post;
    private Action<IAppOpenAd?, AppOpenAdError?>? lastOnLoaded;
    private Action<IAppOpenAd?, AppOpenAdError?>? lastForwarder;

    /// <summary>Binds <paramref name="inner"/>; <paramref name="post"/> runs an action on the main thread at the next frame.</summary>
    public MainThreadAppOpenSdk(IAppOpenAdSdk inner, Action<Action> post)
    {
        this.inner = inner;
        this.post = post;
    }

    public void SetIosAppPauseOnBackground(bool pause) => inner.SetIosAppPauseOnBackground(pause);

    public void SetRequestConfiguration(AppOpenRequestConfiguration configuration) => inner.SetRequestConfiguration(configuration);

    public void Initialize(Action onInitialized) => inner.Initialize(() => post(onInitialized));

    public void LoadAd(string adUnitId, AdOrientation orientation, AppOpenAdRequest request, Action<IAppOpenAd?, AppOpenAdError?> onLoaded)
    {
        // The game loads with one callback it keeps: its forwarder is made once, not at every load and retry.
        if (!ReferenceEquals(onLoaded, lastOnLoaded))
        {
            lastForwarder = Forwarder(onLoaded);
            lastOnLoaded = onLoaded;
        }
        inner.LoadAd(adUnitId, orientation, request, lastForwarder!);
    }

    public void RunOnMainThread(Action action) => post(action);

    // Holds nothing of one load, so a forwarder serves any number of loads at once.
    private Action<IAppOpenAd?, AppOpenAdError?> Forwarder(Action<IAppOpenAd?, AppOpenAdError?> onLoaded) => (ad, error) =>
    {
        IAppOpenAd? bound = ad is null ? null : new MainThreadAppOpenAd(ad, post);
        post(() => onLoaded(bound, error));
    };
}
