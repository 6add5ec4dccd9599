using Halvane.Engine;

namespace Halvane.Caddow.Tests.Ads;

/// <summary>An app-open SDK the test drives: it keeps the pending load callbacks and start completion,
/// records loads with the world's real time, and runs main-thread actions at the next frame.</summary>
internal sealed class FakeAppOpenSdk : IAppOpenAdSdk
{
    public AppOpenRequestConfiguration? Configuration { get; private set; }

    public bool PauseOnBackground { get; private set; }

    public Action? Started { get; private set; }

    public List<Action<IAppOpenAd?, AppOpenAdError?>> PendingLoads { get; } = new();

    public List<double> LoadTimes { get; } = new();

    public void SetIosAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public void SetRequestConfiguration(AppOpenRequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action onInitialized) => Started = onInitialized;

    public void LoadAd(string adUnitId, AdOrientation orientation, AppOpenAdRequest request, Action<IAppOpenAd?, AppOpenAdError?> onLoaded)
    {
        LoadTimes.Add(World.Current?.Time.RealTimeAsDouble ?? -1);
        PendingLoads.Add(onLoaded);
    }

    public void RunOnMainThread(Action action) => World.Current?.Post(action);

    /// <summary>Completes the oldest pending load with <paramref name="ad"/>, or with an error when none is given.</summary>
    public void CompleteLoad(FakeAppOpenAd? ad)
    {
        Action<IAppOpenAd?, AppOpenAdError?> callback = PendingLoads[0];
        PendingLoads.RemoveAt(0);
        callback(ad, ad is null ? new AppOpenAdError(3, "no fill") : null);
    }
}
