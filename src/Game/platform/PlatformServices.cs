namespace Halvane.Caddow;

/// <summary>The outside services the game talks to. Each starts as a do-nothing stand-in; the
/// composition root replaces them before the start scene loads.</summary>
public static class PlatformServices
{
    public static IAnalyticsService Analytics { get; set; } = new NoAnalyticsService();

    public static IAttributionService Attribution { get; set; } = new NoAttributionService();

    public static ISocialSdk SocialSdk { get; set; } = new NoSocialSdk();

    public static IInAppReviewService InAppReview { get; set; } = new NoInAppReviewService();

    public static IMediationSdk Mediation { get; set; } = new NoMediationSdk();

    public static IAppOpenAdSdk AppOpenAds { get; set; } = new NoAppOpenAdSdk();

    public static IRemoteConfigService RemoteConfig { get; set; } = new NoRemoteConfigService();

    public static ILocalization Localization { get; set; } = new NoLocalization();

    public static IOsNotificationService Notifications { get; set; } = new NoOsNotificationService();
}
