namespace Halvane.Caddow;

/// <summary>Stands in until an app-open SDK is bound: it starts and never loads an advertisement.</summary>
public sealed class NoAppOpenAdSdk : IAppOpenAdSdk
{
    public void SetIosAppPauseOnBackground(bool pause)
    {
    }

    public void SetRequestConfiguration(AppOpenRequestConfiguration configuration)
    {
    }

    // Never completing keeps the game from retrying a load that cannot succeed every ten seconds.
    public void Initialize(Action onInitialized)
    {
    }

    public void LoadAd(string adUnitId, AdOrientation orientation, AppOpenAdRequest request, Action<IAppOpenAd?, AppOpenAdError?> onLoaded)
    {
    }

    public void RunOnMainThread(Action action)
    {
    }
}
