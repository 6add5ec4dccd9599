/*
 * Sends made-up paid impressions through AnalyticsRevenueAds.SendEvent and looks at what comes
 * out: the events in env.Analytics, and the running sum and last report time kept in Prefs per ad
 * format. A sum that reaches the minimum (1.0 by default) or a day window that has run out leads
 * to one ad_impression_threshold event, after which the sum is 0 and the time is stored anew.
 * CheckConditionDay, the day window, is also tested alone. The tests move the host's clock by
 * hand, so dates are exact.
 */
using Halvane.Analytics;
using Halvane.Caddow.Tests.Ads;
using Halvane.Config;
using Xunit;

namespace Halvane.Caddow.Tests.Analytics;

public class RevenueReportTests
{
    /// <summary>
    /// The keys end in the AdFormat name, as "revenueAdvideo_rewarded" does further down. They are
    /// spelled out here so that a changed key, which would lose stored sums, fails a test.
    /// </summary>
    private const string InterCache = "revenueAdinterstitial";
    private const string InterTime = "time_login_check_revinterstitial";

    /// <summary>
    /// The format text only travels in the impression; the AdFormat given to SendEvent picks the
    /// counter, which is why "video_reward" can be counted under video_rewarded.
    /// </summary>
    private static ImpressionData Paid(double revenue, string format = "interstitial")
        => new() { CountryCode = "VN", NetworkName = "Test Network", AdUnitIdentifier = "u1", Placement = "default", Revenue = revenue, AdFormat = format };

    /// <summary>
    /// Throws if an event lacks its "value" parameter, has two of them or holds no number there.
    /// </summary>
    private static List<double> ThresholdValues(AdsHost env)
        => env.Analytics.Named("ad_impression_threshold").Select(e => e.Parameters.Single(p => p.Name == "value").Number!.Value).ToList();

    [Fact]
    public void Impressions_accumulate_until_the_minimum_then_report_once_and_start_over()
    {
        using var env = new AdsHost(withGame: false);
        AnalyticsRevenueAds.SendEvent(Paid(0.4), AdFormat.interstitial);
        AnalyticsRevenueAds.SendEvent(Paid(0.4), AdFormat.interstitial);
        Assert.Equal(2, env.Analytics.Named("ad_impression_mediation").Count);
        Assert.Empty(ThresholdValues(env));
        // 0.4 + 0.4 stays below 1.0, so the sum is kept. The fallback of -1 tells a missing key
        // from a stored 0.
        Assert.Equal(0.8f, env.Host.World.Prefs.GetFloat(InterCache, -1));
        Assert.False(env.Host.World.Prefs.HasKey(InterTime));

        AnalyticsRevenueAds.SendEvent(Paid(0.4), AdFormat.interstitial);
        // Compared to 5 decimals because the sum has been through a float preference and 1.2 has
        // no exact float.
        Assert.Equal(1.2, Assert.Single(ThresholdValues(env)), 5);
        Assert.Equal(0f, env.Host.World.Prefs.GetFloat(InterCache, -1));
        string stored = env.Host.World.Prefs.GetString(InterTime, "");
        Assert.Equal(env.Host.WallClock.GetLocalNow(), DateTimeOffset.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));

        var parameters = env.Analytics.Named("ad_impression_threshold").Single().Parameters;
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "currency", "value", "placement", "country_code", "ad_format" }, parameters.Select(p => p.Name));
        Assert.Equal("applovin", RecordingAnalytics.Value(parameters, "ad_platform"));
    }

    [Fact]
    public void After_a_report_the_same_day_only_accumulates_and_the_next_calendar_day_reports()
    {
        // 09:00 local on the first day, in a zone two hours ahead of UTC.
        using var env = new AdsHost(withGame: false, startUtc: new DateTimeOffset(2025, 3, 1, 7, 0, 0, TimeSpan.Zero));
        // 23:00 local is 21:00 UTC and 00:01 local is 22:01 UTC on the same UTC date, so the last
        // report comes only if days are counted in local time.
        env.Host.WallClock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
        AnalyticsRevenueAds.SendEvent(Paid(1.5), AdFormat.interstitial);
        Assert.Single(ThresholdValues(env));

        env.Host.Clock.Advance(14 * 3600); // 23:00 the same day
        AnalyticsRevenueAds.SendEvent(Paid(0.01), AdFormat.interstitial);
        Assert.Single(ThresholdValues(env));
        Assert.Equal(0.01f, env.Host.World.Prefs.GetFloat(InterCache, -1));

        env.Host.Clock.Advance(3600 + 60); // 00:01 the next day
        AnalyticsRevenueAds.SendEvent(Paid(0.01), AdFormat.interstitial);
        Assert.Equal(new[] { 1.5, 0.02 }, ThresholdValues(env).Select(v => Math.Round(v, 5)));
    }

    [Fact]
    public void Formats_accumulate_apart()
    {
        using var env = new AdsHost(withGame: false);
        AnalyticsRevenueAds.SendEvent(Paid(0.3), AdFormat.interstitial);
        AnalyticsRevenueAds.SendEvent(Paid(0.9, "video_reward"), AdFormat.video_rewarded);
        Assert.Equal(0.3f, env.Host.World.Prefs.GetFloat(InterCache, -1));
        Assert.Equal(0.9f, env.Host.World.Prefs.GetFloat("revenueAdvideo_rewarded", -1));
        // 0.9 + 0.2 reaches the minimum for rewarded video alone. With one shared counter the call
        // before would already have reported 0.3 + 0.9 = 1.2.
        AnalyticsRevenueAds.SendEvent(Paid(0.2, "video_reward"), AdFormat.video_rewarded);
        Assert.Equal(1.1, Assert.Single(ThresholdValues(env)), 5);
        Assert.Equal(0.3f, env.Host.World.Prefs.GetFloat(InterCache, -1));
        Assert.False(env.Host.World.Prefs.HasKey(InterTime));
    }

    [Fact]
    public void An_unreadable_stored_time_counts_as_an_elapsed_window()
    {
        using var env = new AdsHost(withGame: false);
        env.Host.World.Prefs.SetString(InterTime, "1/3/2025 9:00:00 PM (not ours)");
        // 0.01 is far below the minimum, so only the day window can cause this report.
        AnalyticsRevenueAds.SendEvent(Paid(0.01), AdFormat.interstitial);
        Assert.Equal(0.01, Assert.Single(ThresholdValues(env)), 5);
        Assert.True(DateTimeOffset.TryParse(env.Host.World.Prefs.GetString(InterTime, ""), System.Globalization.CultureInfo.InvariantCulture, out _));
    }

    [Fact]
    public void A_remote_minimum_of_zero_reports_every_impression_both_ways()
    {
        using var env = new AdsHost(withGame: false);
        var remote = new FixedRemoteConfig();
        remote.Values[RemoteConfigsManager.MinValueRevenueKey] = 0.0;
        PlatformServices.RemoteConfig = remote;
        // Repeats on the same day, so after the first report the day window is closed and only the
        // minimum of 0 can let the others through.
        for (int i = 0; i < 3; i++)
        {
            AnalyticsRevenueAds.SendEvent(Paid(0.001), AdFormat.interstitial);
        }
        Assert.Equal(3, env.Analytics.Named("ad_impression_mediation").Count);
        Assert.Equal(3, ThresholdValues(env).Count);
    }

    /// <summary>
    /// Calendar days count, not hours: with "now" at 09:00 on 1 March, 23:59:59 the evening before
    /// is one day back and due at maxDays 1, though just nine hours have passed. The same day is 0
    /// days back and due at maxDays 0, while tomorrow is -1 and not due. A missing or empty time is
    /// not due even at 0; an unreadable one is due even at 30.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData("", 0, false)]
    [InlineData("2025-03-01T23:59:59.0000000+00:00", 1, false)]
    [InlineData("2025-02-28T23:59:59.0000000+00:00", 1, true)]
    [InlineData("2025-03-01T08:00:00.0000000+00:00", 0, true)]
    [InlineData("2025-03-02T00:00:00.0000000+00:00", 0, false)]
    [InlineData("garbage", 30, true)]
    public void Day_window(string? stored, int maxDays, bool due)
    {
        using var env = new AdsHost(withGame: false); // now: 2025-03-01 09:00 local (UTC)
        Assert.Equal(due, AnalyticsRevenueAds.CheckConditionDay(stored, maxDays));
    }
}
