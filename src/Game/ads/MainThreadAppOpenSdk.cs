using Halvane.Caddow;

namespace Halvane.Ads;

/// <summary>The game's side of the app-open SDK: every completion and advertisement callback, on
/// whatever thread the SDK raises it, is handed to the main thread's frame loop.</summary>
public sealed class MainThreadAppOpenSdk : IAppOpenAdSdk
{
    private readonly IAppOpenAdSdk inner;
    private readonly Action<Action> post;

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
        => inner.LoadAd(adUnitId, orientation, request, (ad, error) =>
        {
            IAppOpenAd? bound = ad is null ? null : new MainThreadAppOpenAd(ad, post);
            post(() => onLoaded(bound, error));
        });

    public void RunOnMainThread(Action action) => post(action);
}
