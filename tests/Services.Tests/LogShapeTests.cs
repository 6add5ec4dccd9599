/*
 * Checks that analytics and the social SDK write to separate JSON-lines logs, and that all records
 * within one log have the same properties in the same order. Both are driven through a
 * ServicesHost and read back from its data folder.
 */
using System.Text.Json;
using Xunit;

namespace Halvane.Services.Tests;

public class LogShapeTests
{
    [Fact]
    public void The_social_sdk_writes_its_own_log_and_every_log_keeps_one_shape()
    {
        using var env = new ServicesHost();
        env.Services.SocialSdk.Initialize(() => { });
        env.Services.Analytics.SetUserId("player-1");
        env.Services.Analytics.LogEvent("level_start", "level", "1");
        env.Services.SocialSdk.ActivateApp();
        // Sent without parameters, unlike level_start, yet its record must still carry params for
        // the shapes to match.
        env.Services.Analytics.LogEvent("level_end");

        string logs = Path.Combine(env.DataFolder, "logs");
        List<JsonElement> analytics = JsonLinesLog.Read(Path.Combine(logs, DesktopAnalytics.FileName)).ToList();
        List<JsonElement> social = JsonLinesLog.Read(Path.Combine(logs, DesktopSocialSdk.FileName)).ToList();

        Assert.Equal(["level_start", "level_end"], analytics.Select(r => r.GetProperty("event").GetString()));
        Assert.Equal(["social_sdk_initialized", "social_app_activated"], social.Select(r => r.GetProperty("event").GetString()));
        foreach (List<JsonElement> log in new[] { analytics, social })
        {
            Assert.Single(log.Select(Shape).Distinct());
        }
        Assert.Equal("time,user,event,params,user_properties", Shape(analytics[0]));
        Assert.Equal("time,event", Shape(social[0]));
    }

    /// <summary>
    /// Properties are enumerated in the order they stand in the record, so a changed order is a
    /// different shape.
    /// </summary>
    private static string Shape(JsonElement record) => string.Join(",", record.EnumerateObject().Select(p => p.Name));
}
