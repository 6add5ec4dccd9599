namespace Halvane.Caddow;

/// <summary>The app-open ad SDK. Its callbacks may arrive on threads of its own; the game hands them
/// to the main thread before reacting (see the ads binding).</summary>
public interface IAppOpenAdSdk
{
    /// <summary>On phones that support it, the app pauses while an advertisement is on screen.</summary>
    void SetIosAppPauseOnBackground(bool pause);

    void SetRequestConfiguration(AppOpenRequestConfiguration configuration);

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs when it is done.</summary>
    void Initialize(Action onInitialized);

    /// <summary>Loads one advertisement; <paramref name="onLoaded"/> receives it, or an error.</summary>
    void LoadAd(string adUnitId, AdOrientation orientation, AppOpenAdRequest request, Action<IAppOpenAd?, AppOpenAdError?> onLoaded);

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame.</summary>
    void RunOnMainThread(Action action);
}
