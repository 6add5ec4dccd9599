/*
 * Checks which values RemoteConfigsManager hands out with no service, with a failed fetch and
 * after a full fetch and activate. A test puts a StagedRemoteConfig into
 * PlatformServices.RemoteConfig, calls InitDefaultConfigs, then steps the AdsHost until the worker
 * threads have answered. The service has to be in place before InitDefaultConfigs, as that call
 * starts the chain of defaults, fetch and activate.
 */
using Halvane.Caddow.Tests.Ads;
using Halvane.Config;
using Xunit;

namespace Halvane.Caddow.Tests.Analytics;

public class RemoteConfigTests
{
    [Fact]
    public void Without_a_service_or_offline_the_defaults_answer()
    {
        using var env = new AdsHost(withGame: false);
        Assert.Equal(1.0, RemoteConfigsManager.GetMinValueRevenue());
        Assert.Equal(1, RemoteConfigsManager.GetMaxDaySendRevenue());

        var remote = new StagedRemoteConfig { FetchSucceeds = false };
        remote.Remote[RemoteConfigsManager.MinValueRevenueKey] = 0.25;
        PlatformServices.RemoteConfig = remote;
        RemoteConfigsManager.InitDefaultConfigs();
        // FetchAsync notes its call before its worker sets the status, so the wait needs both
        // conditions.
        env.StepUntil(() => remote.Info.LastFetchStatus != RemoteConfigFetchStatus.Pending && remote.Calls.Count >= 2);
        // Extra frames give an unwanted "activate" time to show up in Calls before the list is
        // compared.
        env.Host.Step(3);
        Assert.Equal(new[] { "defaults", "fetch" }, remote.Calls.Select(c => c.Call));
        Assert.Equal(1.0, RemoteConfigsManager.GetMinValueRevenue());
        Assert.Equal(1, RemoteConfigsManager.GetMaxDaySendRevenue());
        Assert.Equal(1, RemoteConfigsManager.GetAndroidRateLevel());
        Assert.Equal(5, RemoteConfigsManager.GetIosRateLevel());
        Assert.Equal(1, RemoteConfigsManager.GetAppOpenAdStart());
    }

    [Fact]
    public void A_remote_value_counts_only_once_fetched_and_activated_and_every_step_runs_on_the_main_thread()
    {
        using var env = new AdsHost(withGame: false);
        var remote = new StagedRemoteConfig();
        remote.Remote[RemoteConfigsManager.AppOpenAdStartKey] = 3;
        PlatformServices.RemoteConfig = remote;

        RemoteConfigsManager.InitDefaultConfigs();
        Assert.Equal(1, RemoteConfigsManager.GetAppOpenAdStart());
        // ActivateAsync likewise notes its call before the values are copied, so the third call
        // alone does not mean that 3 can be read.
        env.StepUntil(() => remote.Calls.Count == 3 && RemoteConfigsManager.GetAppOpenAdStart() == 3);
        Assert.Equal(3, RemoteConfigsManager.GetAppOpenAdStart());
        Assert.Equal(new[] { "defaults", "fetch", "activate" }, remote.Calls.Select(c => c.Call));
        Assert.All(remote.Calls, c => Assert.Equal(Environment.CurrentManagedThreadId, c.Thread));
    }
}
