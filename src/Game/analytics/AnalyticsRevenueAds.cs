using System.Globalization;
using Halvane.Caddow;
using Halvane.Config;
using Halvane.Core;
using Halvane.Engine;

namespace Halvane.Analytics;

/// <summary>Reports every paid interstitial and rewarded impression at once and, per format, in
/// aggregate whenever the accumulated revenue reaches the remote minimum or the remote number of
/// calendar days has passed since the last aggregate report.</summary>
public static class AnalyticsRevenueAds
{
    public const string REVENUE_KEY_PREFIX = "revenueAd";
    public const string TIME_KEY_PREFIX = "time_login_check_rev";
    public const string EVENT_MEDIATION = "ad_impression_mediation";
    public const string EVENT_THRESHOLD = "ad_impression_threshold";
    public const string AD_PLATFORM = "applovin";

    // One culture-independent round-trip form, written and parsed by the code below only.
    private const string TimeFormat = "o";

    [ThreadStatic]
    private static List<AnalyticsParameter>? ReportParameters;
    private static readonly string[] RevenueKeys = Keys(REVENUE_KEY_PREFIX);
    private static readonly string[] TimeKeys = Keys(TIME_KEY_PREFIX);

    public static string? AppsflyerID;
    public static string? FirebaseID;

    public static void SendEvent(ImpressionData data, AdFormat type)
    {
        SendEventRealtime(data, type);
        SendEventThreshold(data, type);
    }

    public static void SendEventRealtime(ImpressionData data, AdFormat type)
        => AnalyticsEvents.Log(EVENT_MEDIATION, Parameters(data, data.Revenue));

    public static void SendEventThreshold(ImpressionData data, AdFormat type)
    {
        double total = GetRevenueCache(type) + data.Revenue;
        string timeText = GetTimeLogin(type);
        bool due = CheckConditionDay(timeText, RemoteConfigsManager.GetMaxDaySendRevenue());
        double minimum = RemoteConfigsManager.GetMinValueRevenue();
        if (!due && !(total >= minimum))
        {
            SetRevenueCache(type, total);
            return;
        }
        AnalyticsEvents.Log(EVENT_THRESHOLD, Parameters(data, total));
        SetRevenueCache(type, 0);
        SetTimeLogin(type, NowText());
    }

    public static double GetRevenueCache(AdFormat type) => Store?.GetFloat(RevenueKey(type), 0f) ?? 0;

    /// <summary>Stored in single precision, as the store keeps floats.</summary>
    public static void SetRevenueCache(AdFormat type, double rev) => Store?.SetFloat(RevenueKey(type), (float)rev);

    /// <summary>The stored time of the last aggregate report; the current local time when none is stored (nothing is written).</summary>
    public static string GetTimeLogin(AdFormat type)
    {
        string key = TimeKey(type);
        Prefs? store = Store;
        return store is not null && store.HasKey(key) ? store.GetString(key, "") : NowText();
    }

    public static void SetTimeLogin(AdFormat type, string time) => Store?.SetString(TimeKey(type), time);

    /// <summary>True once <paramref name="maxDays"/> days have passed since the midnight that began the
    /// stored day; false for no text; true for a text that cannot be read, so the window counts as over.</summary>
    public static bool CheckConditionDay(string? stringTimeCheck, int maxDays)
    {
        if (string.IsNullOrEmpty(stringTimeCheck))
        {
            return false;
        }
        if (!DateTimeOffset.TryParseExact(stringTimeCheck, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset stamp))
        {
            return true;
        }
        DateTime midnight = stamp.DateTime.Date;
        double days = (LocalNow().DateTime - midnight).TotalDays;
        return days >= maxDays;
    }

    /// <summary>The analytics service's instance identifier, completing on the main thread.</summary>
    public static Task<string?> GetAnalyticsInstanceId()
    {
        Task<string?> ask;
        try
        {
            ask = PlatformServices.Analytics.GetAnalyticsInstanceIdAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ask = Task.FromException<string?>(e);
        }
        var answer = new TaskCompletionSource<string?>();
        MainThreadContinuation.Then(ask, done => answer.SetResult(done.IsCompletedSuccessfully ? ((Task<string?>)done).Result : null));
        return answer.Task;
    }

    /// <summary>Keeps the attribution install id and the analytics instance id.</summary>
    public static async Task Init()
    {
        try
        {
            AppsflyerID = PlatformServices.Attribution.GetInstallId();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            VexoLogger.LogWarning("The attribution install id could not be read: " + e.Message);
        }
        FirebaseID = await GetAnalyticsInstanceId().ConfigureAwait(false);
    }

    // One list per thread refilled for every report (a world's reports come from its own thread): the analytics
    // service copies what it keeps.
    private static List<AnalyticsParameter> Parameters(ImpressionData data, double value)
    {
        List<AnalyticsParameter> list = ReportParameters ??= new List<AnalyticsParameter>(8);
        list.Clear();
        list.Add(new AnalyticsParameter("ad_platform", AD_PLATFORM));
        list.Add(new AnalyticsParameter("ad_source", data.NetworkName ?? ""));
        list.Add(new AnalyticsParameter("ad_unit_name", data.AdUnitIdentifier ?? ""));
        list.Add(new AnalyticsParameter("currency", "USD"));
        list.Add(new AnalyticsParameter("value", value));
        list.Add(new AnalyticsParameter("placement", data.Placement ?? ""));
        list.Add(new AnalyticsParameter("country_code", data.CountryCode ?? ""));
        list.Add(new AnalyticsParameter("ad_format", data.AdFormat ?? ""));
        return list;
    }

    // The stored keys of each format, made once: a report builds no key text.
    private static string RevenueKey(AdFormat type) => (uint)type < (uint)RevenueKeys.Length ? RevenueKeys[(int)type] : REVENUE_KEY_PREFIX + type.ToString();

    private static string TimeKey(AdFormat type) => (uint)type < (uint)TimeKeys.Length ? TimeKeys[(int)type] : TIME_KEY_PREFIX + type.ToString();

    private static string[] Keys(string prefix)
    {
        AdFormat[] formats = Enum.GetValues<AdFormat>();
        var keys = new string[formats.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = prefix + ((AdFormat)i).ToString();
        }
        return keys;
    }

    private static Prefs? Store => World.Current?.Prefs;

    private static DateTimeOffset LocalNow() => (World.Current?.WallClock ?? TimeProvider.System).GetLocalNow();

    private static string NowText() => LocalNow().ToString(TimeFormat, CultureInfo.InvariantCulture);
}
