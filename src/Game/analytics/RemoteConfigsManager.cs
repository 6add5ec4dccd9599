using Halvane.Analytics;
using Halvane.Caddow;
using Halvane.Core;

namespace Halvane.Config;

/// <summary>The remotely tuned values: defaults registered once the analytics service is usable, one
/// fetch and activation per run, and a getter per value that asks the service every time.</summary>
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

    private static IRemoteConfigService Service => PlatformServices.RemoteConfig;

    /// <summary>Registers the five defaults, then fetches on the main thread.</summary>
    public static void InitDefaultConfigs()
    {
        var defaults = new Dictionary<string, object>
        {
            [AndroidRateLevelKey] = AndroidRateLevelValue,
            [IOSRateLevelKey] = IOSRateLevelValue,
            [MaxDaySendRevenueKey] = MaxDaySendRevenueValue,
            [MinValueRevenueKey] = MinValueRevenueValue,
            [AppOpenAdStartKey] = AppOpenAdStartValue,
        };
        MainThreadContinuation.Then(Call(() => Service.SetDefaultsAsync(defaults)), _ => FetchDataAsync());
    }

    /// <summary>Fetches with the service's default cache expiry; <see cref="FetchComplete"/> follows on the main thread.</summary>
    public static Task FetchDataAsync() => MainThreadContinuation.Then(Call(() => Service.FetchAsync()), FetchComplete);

    /// <summary>Activates what a successful fetch brought; a failure or a pending fetch changes nothing.</summary>
    public static void FetchComplete(Task fetchTask)
    {
        RemoteConfigFetchInfo info = Service.Info;
        switch (info.LastFetchStatus)
        {
            case RemoteConfigFetchStatus.Success:
                MainThreadContinuation.Then(Call(() => Service.ActivateAsync()), _ => { });
                break;
            case RemoteConfigFetchStatus.Failure:
                // Earlier activated values or the defaults stay in force; there is no retry.
                VexoLogger.Log("Remote configuration fetch failed: " + info.LastFetchFailureReason);
                break;
        }
    }

    public static int GetAndroidRateLevel() => (int)GetLong(AndroidRateLevelKey, AndroidRateLevelValue);

    public static int GetIosRateLevel() => (int)GetLong(IOSRateLevelKey, IOSRateLevelValue);

    public static int GetMaxDaySendRevenue() => (int)GetLong(MaxDaySendRevenueKey, MaxDaySendRevenueValue);

    public static double GetMinValueRevenue()
    {
        try
        {
            return Service.GetDouble(MinValueRevenueKey) ?? MinValueRevenueValue;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            VexoLogger.LogWarning("Remote value " + MinValueRevenueKey + " could not be read: " + e.Message);
            return MinValueRevenueValue;
        }
    }

    public static int GetAppOpenAdStart() => (int)GetLong(AppOpenAdStartKey, AppOpenAdStartValue);

    // Before the defaults are registered (or with a service that throws) the built-in value answers.
    private static long GetLong(string key, long builtIn)
    {
        try
        {
            return Service.GetLong(key) ?? builtIn;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            VexoLogger.LogWarning("Remote value " + key + " could not be read: " + e.Message);
            return builtIn;
        }
    }

    private static Task Call(Func<Task> start)
    {
        try
        {
            return start();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Task.FromException(e);
        }
    }
}
