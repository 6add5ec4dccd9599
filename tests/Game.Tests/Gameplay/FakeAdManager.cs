using System.Reflection;
using Halvane.Ads;
using Halvane.Engine;

namespace Halvane.Caddow.Tests.Gameplay;

/// <summary>An ad manager whose interstitial is ready when the test says so. A show request that is
/// accepted raises the shown event; the test raises the hidden event itself.</summary>
internal sealed class FakeAdManager : AAdManager
{
    private static readonly FieldInfo Slot = typeof(AdManagerFactory).GetField("adManager", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new InvalidOperationException("AdManagerFactory no longer keeps its manager in 'adManager'");

    public bool interstitialReady;
    public int interstitialShows;

    /// <summary>Makes this the run's ad manager until the returned scope ends.</summary>
    public IDisposable Install()
    {
        object? previous = Slot.GetValue(null);
        Slot.SetValue(null, this);
        return new Restore(previous);
    }

    public override void Init(bool isProductionMode)
    {
    }

    public override bool IsInterstitialAdAvailable() => interstitialReady;

    public override bool ShowInterstitialAds()
    {
        if (!interstitialReady)
        {
            return false;
        }
        interstitialShows++;
        Signals.Get<FullscreenAdsShownEvent>().Dispatch();
        return true;
    }

    public override bool IsRewardedVideoAvailable() => false;

    public override bool IsBannerAvailable() => false;

    public override void LoadInterstitialAd()
    {
    }

    public override void LoadRewardedVideoAd()
    {
    }

    public override void LoadBannerAd()
    {
    }

    public override void DisplayBannerAd()
    {
    }

    public override void HideBannerAd()
    {
    }

    public override Rect GetBannerLayout() => new(0, 0, 0, 0);

    public override bool ShowAdsToContinue() => false;

    public override bool HasUserConsent() => true;

    public override bool IsInitialized() => true;

    private sealed class Restore(object? previous) : IDisposable
    {
        public void Dispose() => Slot.SetValue(null, previous);
    }
}
