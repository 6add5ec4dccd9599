/*
 * Puts a scripted ad manager in place of the real one for as long as a test needs it. Install
 * swaps the instance into the private static field of AdManagerFactory by reflection and returns a
 * scope; disposing that scope puts the earlier manager back. Until then a test steers the answers
 * through the public fields, which the overrides read on each call.
 */
using System.Reflection;
using Halvane.Ads;
using Halvane.Engine;

namespace Halvane.Caddow.Tests.MainMenu;

/// <summary>An ad manager with a banner the test loads and lays out; nothing else is ever available.</summary>
internal sealed class FakeBannerAds : AAdManager
{
    /// <summary>
    /// Resolved once, when the type is first used; a renamed field gives an exception with a clear
    /// message instead of a null reference later.
    /// </summary>
    private static readonly FieldInfo Slot = typeof(AdManagerFactory).GetField("adManager", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new InvalidOperationException("AdManagerFactory no longer keeps its manager in 'adManager'");

    public bool bannerLoaded;
    public Rect layout;
    public int displays;

    /// <summary>Makes this the run's ad manager until the returned scope ends.</summary>
    public IDisposable Install()
    {
        // Read before the overwrite, because the scope needs the earlier value, null included.
        object? previous = Slot.GetValue(null);
        Slot.SetValue(null, this);
        return new Restore(previous);
    }

    public override void Init(bool isProductionMode)
    {
    }

    public override bool IsInterstitialAdAvailable() => false;

    public override bool IsRewardedVideoAvailable() => false;

    public override bool IsBannerAvailable() => bannerLoaded;

    public override void LoadInterstitialAd()
    {
    }

    public override void LoadRewardedVideoAd()
    {
    }

    public override void LoadBannerAd()
    {
    }

    public override void DisplayBannerAd() => displays++;

    public override void HideBannerAd()
    {
    }

    public override Rect GetBannerLayout() => layout;

    public override bool ShowInterstitialAds() => false;

    public override bool ShowAdsToContinue() => false;

    public override bool HasUserConsent() => false;

    public override bool IsInitialized() => true;

    private sealed class Restore(object? previous) : IDisposable
    {
        public void Dispose() => Slot.SetValue(null, previous);
    }
}
