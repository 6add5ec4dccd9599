/*
 * Runs the desktop services over a data folder that holds missing, damaged or wrongly typed files,
 * and checks what callers get back, what is logged and what is left on disk. A test plants its
 * files first and then builds a ServicesHost over the folder, so the services meet the damage as
 * they would at start-up. The remote config tests go on through ActivateRemote and read values
 * from the static RemoteConfigsManager, which needs the host to be alive. The log tests read the
 * JSON lines back while the host is still running, so a record must reach the disk without waiting
 * for disposal.
 */
using Halvane.Caddow;
using Halvane.Config;
using Halvane.Engine;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Services.Tests;

public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the random name
    /// keeps one case's files out of the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvane-services-" + Guid.NewGuid().ToString("N"));

    public BadInputTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Runs after the test method has returned, when its using has already disposed the host, so
    /// the folder is no longer in use by it.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Needs a live host, and any planted file must be in place before the call. It ends with the
    /// fetch either succeeded or failed, and the callers assert which.
    /// </summary>
    private static void ActivateRemote(ServicesHost env)
    {
        RemoteConfigsManager.InitDefaultConfigs();
        env.StepUntil(() => env.Services.RemoteConfig.Info.LastFetchStatus != RemoteConfigFetchStatus.Pending);
        // The status can leave Pending before the fetched values are in force, so the host runs a
        // little longer before the caller reads them.
        env.Run(0.2f);
    }

    [Fact]
    public void Events_are_json_lines_with_time_user_event_parameters_and_properties()
    {
        using var env = new ServicesHost(dataFolder: folder);
        DesktopAnalytics analytics = env.Services.Analytics;
        // The user and the property must be set before the event, since the event's own line is
        // expected to carry both. Neither call may write a line itself, or Assert.Single below
        // would fail.
        analytics.SetUserId("player-1");
        analytics.SetUserProperty("LastStage", "12");
        analytics.LogEvent("ad_impression", new[] { new AnalyticsParameter("ad_source", "Net"), new AnalyticsParameter("value", 0.015) });
        env.Services.Attribution.SendEvent("af_fail_popup", new Dictionary<string, string> { ["level_id"] = "3" });

        var line = Assert.Single(JsonLinesLog.Read(Path.Combine(folder, "logs", "analytics.jsonl")));
        Assert.Equal("player-1", line.GetProperty("user").GetString());
        Assert.Equal("ad_impression", line.GetProperty("event").GetString());
        // An analytics number stays a JSON number, while attribution parameters are strings, so
        // level_id is read back as the text "3".
        Assert.Equal(0.015, line.GetProperty("params").GetProperty("value").GetDouble());
        Assert.Equal("12", line.GetProperty("user_properties").GetProperty("LastStage").GetString());
        Assert.True(DateTimeOffset.TryParse(line.GetProperty("time").GetString(), System.Globalization.CultureInfo.InvariantCulture, out _));
        var attribution = Assert.Single(JsonLinesLog.Read(Path.Combine(folder, "logs", "attribution.jsonl")));
        Assert.Equal("3", attribution.GetProperty("params").GetProperty("level_id").GetString());
    }

    [Fact]
    public void A_log_cut_short_by_a_crash_keeps_its_records_apart_from_the_next_ones()
    {
        Directory.CreateDirectory(Path.Combine(folder, "logs"));
        string path = Path.Combine(folder, "logs", "analytics.jsonl");
        // The second record stops inside a string with no line end, so a plain append would join
        // "after" to it and lose both. Encoding.UTF8 also puts a byte order mark at the start,
        // which must not cost the "before" record.
        File.WriteAllText(path, "{\"event\":\"before\"}\n{\"event\":\"cut", System.Text.Encoding.UTF8);
        using var env = new ServicesHost(dataFolder: folder);
        env.Services.Analytics.LogEvent("after");
        env.Services.Analytics.LogEvent("later");

        Assert.Equal(new[] { "before", "after", "later" }, JsonLinesLog.Read(path).Select(r => r.GetProperty("event").GetString()));
        Assert.Contains(env.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cut-off", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unwritable_logs_folder_drops_the_records_and_says_so_once()
    {
        // A file that already has the folder's name makes it impossible to create the logs folder.
        File.WriteAllText(Path.Combine(folder, "logs"), "a file where the folder should be");
        using var env = new ServicesHost(dataFolder: folder);
        env.Services.Analytics.LogEvent("one");
        env.Services.Analytics.LogEvent("two");
        env.Services.Attribution.SendEvent("af_x", new Dictionary<string, string>());
        // Append reports failure by returning false and does not throw. This is the analytics
        // log's third failed record, yet it adds no further error.
        Assert.False(env.Services.Analytics.Log.Append(_ => { }));
        Assert.Equal(2, env.Log.Entries.Count(e => e.Level == LogLevel.Error)); // one per log file
    }

    /// <summary>
    /// The rows are no file, an object cut short, valid JSON that is not an object, plain text, and
    /// extreme nesting.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"min_value_revenue\": 0.5,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("not json at all")]
    [InlineData("deep")]
    public void A_missing_or_malformed_remote_file_is_a_failed_fetch_and_the_defaults_answer(string? content)
    {
        if (content is not null)
        {
            // "deep": nesting 50,000 levels down, refused at the reader's depth limit instead of recursing.
            File.WriteAllText(Path.Combine(folder, "remote-config.json"), content == "deep" ? "{\"a\": " + new string('[', 50_000) + new string(']', 50_000) + "}" : content);
        }
        using var env = new ServicesHost(dataFolder: folder);
        ActivateRemote(env);
        Assert.Equal(RemoteConfigFetchStatus.Failure, env.Services.RemoteConfig.Info.LastFetchStatus);
        // The cut-short row does contain min_value_revenue 0.5, so getting 1.0 shows that nothing
        // is taken from a file that fails to parse.
        Assert.Equal(1.0, RemoteConfigsManager.GetMinValueRevenue());
        Assert.Equal(1, RemoteConfigsManager.GetMaxDaySendRevenue());
        Assert.Contains(env.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("fetch failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_reported_and_the_defaults_answer()
    {
        // The file is a valid JSON object, so the fetch succeeds and each value is judged alone:
        // one bad value does not spoil its neighbours.
        File.WriteAllText(Path.Combine(folder, "remote-config.json"),
            "{\"min_value_revenue\": \"lots\", \"app_open_ad_start\": {\"level\": 3}, \"config_max_day_send_revenue\": [2], \"android_rate_level\": \"4\", \"ios_rate_level\": 2.9}");
        using var env = new ServicesHost(dataFolder: folder);
        ActivateRemote(env);
        Assert.Equal(RemoteConfigFetchStatus.Success, env.Services.RemoteConfig.Info.LastFetchStatus);
        Assert.Equal(1.0, RemoteConfigsManager.GetMinValueRevenue());
        Assert.Equal(1, RemoteConfigsManager.GetAppOpenAdStart());
        Assert.Equal(1, RemoteConfigsManager.GetMaxDaySendRevenue());
        Assert.Equal(4, RemoteConfigsManager.GetAndroidRateLevel()); // a numeric text converts
        // The fraction is dropped, not rounded: 2.9 gives 2.
        Assert.Equal(2, RemoteConfigsManager.GetIosRateLevel());
        Assert.Contains(env.Log.Entries, e => e.Message.Contains("'min_value_revenue' = 'lots' is not a number", StringComparison.Ordinal));
        Assert.Contains(env.Log.Entries, e => e.Message.Contains("'app_open_ad_start' is Object", StringComparison.Ordinal));
    }

    [Fact]
    public void Activated_values_outlive_the_run_while_offline_runs_keep_them()
    {
        File.WriteAllText(Path.Combine(folder, "remote-config.json"), "{\"app_open_ad_start\": 3, \"min_value_revenue\": 0.25}");
        using (var env = new ServicesHost(dataFolder: folder))
        {
            // Before activation the default answers, although the file with 3 is already there.
            Assert.Equal(1, RemoteConfigsManager.GetAppOpenAdStart());
            ActivateRemote(env);
            Assert.True(env.StepUntil(() => RemoteConfigsManager.GetAppOpenAdStart() == 3));
        }
        // With the source file gone and the second host offline, 3 and 0.25 can come only from
        // what the first run stored in the data folder.
        File.Delete(Path.Combine(folder, "remote-config.json"));
        using (var env = new ServicesHost(new DesktopServiceOptions { Offline = true }, dataFolder: folder))
        {
            ActivateRemote(env);
            Assert.Equal(RemoteConfigFetchStatus.Failure, env.Services.RemoteConfig.Info.LastFetchStatus);
            Assert.Equal("offline", env.Services.RemoteConfig.Info.LastFetchFailureReason);
            Assert.Equal(3, RemoteConfigsManager.GetAppOpenAdStart());
            Assert.Equal(0.25, RemoteConfigsManager.GetMinValueRevenue());
            // This key was not in the activated file, so its default still answers beside the
            // stored values.
            Assert.Equal(1, RemoteConfigsManager.GetMaxDaySendRevenue());
        }
    }

    [Fact]
    public void An_unreadable_activated_file_is_reported_and_ignored()
    {
        File.WriteAllText(Path.Combine(folder, "remote-config.active.json"), "{\"app_open_ad_start\": ");
        // Being offline makes the fetch fail, so no fresh values can hide the effect of the
        // damaged file.
        using var env = new ServicesHost(new DesktopServiceOptions { Offline = true }, dataFolder: folder);
        ActivateRemote(env);
        Assert.Equal(1, RemoteConfigsManager.GetAppOpenAdStart());
        Assert.Contains(env.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("activated remote values are unreadable", StringComparison.Ordinal));
        // Kept aside as records are, not overwritten by the next activation.
        string kept = Assert.Single(Directory.GetFiles(Path.Combine(folder, "recovered"), "remote-config.active.json-*"));
        Assert.Equal("{\"app_open_ad_start\": ", File.ReadAllText(kept));
    }

    [Fact]
    public void A_damaged_install_id_is_kept_aside_and_replaced()
    {
        // The text does not parse as a GUID, which is what marks the stored id as damaged.
        File.WriteAllText(Path.Combine(folder, "attribution-install-id"), "half-a-gu");
        using var env = new ServicesHost(dataFolder: folder);

        string id = env.Services.Attribution.GetInstallId();

        Assert.True(Guid.TryParse(id, out _));
        // The old text must survive unchanged in exactly one recovered file; the wildcard accepts
        // whatever suffix the name was given.
        Assert.Equal("half-a-gu", File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(folder, "recovered"), "attribution-install-id-*"))));
    }
}
