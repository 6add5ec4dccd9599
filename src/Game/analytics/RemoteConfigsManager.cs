namespace Halvane.Config;

/// <summary>The remotely tuned values with their in-app defaults. Until the remote-configuration
/// service is bound, every getter answers its default.</summary>
public static class RemoteConfigsManager
{
    public const string AndroidRateLevelKey = "android_rate_level";
    public const int AndroidRateLevelValue = 1;
    public const string IOSRateLevelKey = "ios_rate_level";
    public const int IOSRateLevelValue = 5;
    public const string MaxDaySendRevenueKey = "config_max_day_send_revenue";
    public const int MaxDaySendRevenueValue = 1;
    public const string MinValueRevenueKey = "min_value_revenue";
    public const double MinValueRevenueValue = 1.0;
    public const string AppOpenAdStartKey = "app_open_ad_start";
    public const int AppOpenAdStartValue = 1;

    /// <summary>The level id after whose predecessor's win the rating prompt is offered.</summary>
    public static int GetAndroidRateLevel() => AndroidRateLevelValue;
}
