/*
 * Compares the static PlatformServices slots with the host's own service objects while it lives,
 * then checks their types once it is disposed. The slots are process-wide, so a binding left
 * behind would reach later tests.
 */
using Halvane.Caddow;
using Xunit;

namespace Halvane.Services.Tests;

/// <summary><c>DesktopServices.Install</c> binds every desktop stand-in, the review sheet included, and
/// disposing puts the do-nothing ones back.</summary>
public class InstallTests
{
    [Fact]
    public void Install_binds_every_stand_in_and_Dispose_puts_the_do_nothing_ones_back()
    {
        // Not a using declaration, because Dispose is itself a step under test and asserts follow
        // it.
        var env = new ServicesHost();
        DesktopServices s = env.Services;
        // Compared by reference, so another instance of the same type would fail.
        Assert.Same(s.AdNetwork, PlatformServices.Mediation);
        Assert.Same(s.AppOpenAds, PlatformServices.AppOpenAds);
        Assert.Same(s.Analytics, PlatformServices.Analytics);
        Assert.Same(s.Attribution, PlatformServices.Attribution);
        Assert.Same(s.RemoteConfig, PlatformServices.RemoteConfig);
        Assert.Same(s.SocialSdk, PlatformServices.SocialSdk);
        Assert.Same(s.ReviewSheet, PlatformServices.InAppReview);

        env.Dispose();

        // IsType wants the exact type, so a desktop service still bound here fails.
        Assert.IsType<NoMediationSdk>(PlatformServices.Mediation);
        Assert.IsType<NoAppOpenAdSdk>(PlatformServices.AppOpenAds);
        Assert.IsType<NoAnalyticsService>(PlatformServices.Analytics);
        Assert.IsType<NoAttributionService>(PlatformServices.Attribution);
        Assert.IsType<NoRemoteConfigService>(PlatformServices.RemoteConfig);
        Assert.IsType<NoSocialSdk>(PlatformServices.SocialSdk);
        Assert.IsType<NoInAppReviewService>(PlatformServices.InAppReview);
    }
}
