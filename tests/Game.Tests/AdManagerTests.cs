/*
 * Checks the ad manager's contract without a real ad service: which manager the factory hands out,
 * which events a reward or a closed video raises and in what order, and what the manager answers
 * when no ad can be had. The tests call the Handle methods directly, in place of SDK callbacks,
 * and record the raised events in a list whose order is then compared. Listeners on the static
 * Signals hub are removed in finally blocks, because they would otherwise outlive the test.
 */
using Halvane.Ads;
using Halvane.Caddow.Tests.Support;
using Xunit;

namespace Halvane.Caddow.Tests;

public class AdManagerTests
{
    [Fact]
    public void Factory_keeps_one_manager()
        => Assert.Same(AdManagerFactory.GetAdManager(), AdManagerFactory.GetAdManager());

    [Fact]
    public void Use_replaces_the_manager_until_its_scope_ends_and_nested_scopes_unwind()
    {
        AAdManager original = AdManagerFactory.GetAdManager();
        var outer = new FakeAdManager();
        var inner = new FakeAdManager();
        // The scope is kept in a variable instead of a using statement, because it is disposed by
        // hand here and once more further down.
        IDisposable outerScope = AdManagerFactory.Use(outer);
        Assert.Same(outer, AdManagerFactory.GetAdManager());
        using (AdManagerFactory.Use(inner))
        {
            Assert.Same(inner, AdManagerFactory.GetAdManager());
        }
        Assert.Same(outer, AdManagerFactory.GetAdManager());
        outerScope.Dispose();
        Assert.Same(original, AdManagerFactory.GetAdManager());

        // A second dispose of a finished scope does not undo a later substitution.
        using (AdManagerFactory.Use(inner))
        {
            // The outer scope has already ended, so this must do nothing. If it restored its saved
            // manager again, the original would replace inner while inner's scope is still open.
            outerScope.Dispose();
            Assert.Same(inner, AdManagerFactory.GetAdManager());
        }
        Assert.Same(original, AdManagerFactory.GetAdManager());
    }

    [Fact]
    public void Continue_reward_raises_continue_then_count_with_the_same_placement()
    {
        var ads = new MaxAdManager();
        ads.Init(true);
        var order = new List<(string Name, object Sender, EventArgs Args)>();
        // The delegate is kept in a variable because the removal further down needs the same one;
        // a second lambda with the same text would not match it.
        EventHandler onContinue = (s, e) => order.Add(("continue", s!, e));
        ads.RewardedAdsContinue += onContinue;
        ads.RewardedForCount += (s, e) => order.Add(("count", s!, e));

        // The placement is read when the reward arrives, so it has to be set first. It decides
        // whether the continue event is raised before the count.
        ads.currentRewardedPlacement = AAdManager.VIEW_ADS_TO_CONTINUE;
        ads.HandleRewardGranted("coins", 3);

        Assert.Equal(new[] { "continue", "count" }, order.Select(o => o.Name));
        Assert.All(order, o => Assert.Same(ads, o.Sender));
        // Both events carry the same object, so a handler of either sees the same placement,
        // reward name and amount.
        Assert.Same(order[0].Args, order[1].Args);
        var placement = Assert.IsType<AdPlacement>(order[0].Args);
        Assert.Equal("ViewAdsToContinue : coins : 3", placement.ToString());

        // Under any other placement only the count is raised.
        order.Clear();
        ads.currentRewardedPlacement = "Other";
        ads.HandleRewardGranted("coins", 1);
        Assert.Equal(new[] { "count" }, order.Select(o => o.Name));

        // A handler added twice runs twice; one removal leaves one.
        ads.RewardedAdsContinue += onContinue;
        ads.RewardedAdsContinue -= onContinue;
        order.Clear();
        ads.currentRewardedPlacement = AAdManager.VIEW_ADS_TO_CONTINUE;
        ads.HandleRewardGranted("", 0);
        Assert.Equal(new[] { "continue", "count" }, order.Select(o => o.Name));
    }

    [Fact]
    public void Closed_rewarded_video_hides_the_ad_before_the_dismissed_event()
    {
        var ads = new MaxAdManager();
        ads.Init(true);
        var order = new List<string>();
        Action hidden = () => order.Add("hidden");
        Signals.Get<FullscreenAdsHiddenEvent>().AddListener(hidden);
        // The comparison is by reference: any other argument object is recorded as "dismissed?"
        // and fails the final check.
        ads.RewardedAdDismissed += (_, e) => order.Add(e == EventArgs.Empty ? "dismissed" : "dismissed?");
        try
        {
            ads.HandleRewardedClosed();
        }
        finally
        {
            Signals.Get<FullscreenAdsHiddenEvent>().RemoveListener(hidden);
        }
        Assert.Equal(new[] { "hidden", "dismissed" }, order);
    }

    [Fact]
    public void Nothing_is_ever_available_without_an_ad_service()
    {
        var ads = new MaxAdManager();
        ads.Init(false);
        var shown = 0;
        Action onShown = () => shown++;
        Signals.Get<FullscreenAdsShownEvent>().AddListener(onShown);
        try
        {
            Assert.False(ads.ShowInterstitialAds());
            Assert.False(ads.ShowAdsToContinue());
        }
        finally
        {
            Signals.Get<FullscreenAdsShownEvent>().RemoveListener(onShown);
        }
        Assert.Equal(0, shown);
        // A refused show must leave no placement behind, or a later reward could be credited to a
        // request that never showed an ad.
        Assert.Null(ads.currentRewardedPlacement);
        Assert.False(ads.IsBannerAvailable());
        // A width of zero or less is how the layout says that there is no banner.
        Assert.True(ads.GetBannerLayout().Width <= 0);
        Assert.False(ads.IsInitialized());
    }

    /// <summary>
    /// An empty reward name is kept as an empty field, which leaves two spaces between the colons.
    /// </summary>
    [Fact]
    public void Placement_text_with_empty_reward()
        => Assert.Equal("ViewAdsToContinue :  : 0", new AdPlacement("ViewAdsToContinue", "", 0).ToString());

    [Fact]
    public void Concurrent_subscription_loses_no_handler()
    {
        var ads = new MaxAdManager();
        int calls = 0;
        // Adding a handler reads the delegate, combines it and writes it back. If two threads
        // interleaved there, one handler would be lost, and the single reward below would give
        // fewer than 2000 calls.
        Parallel.For(0, 2000, _ => ads.RewardedForCount += (_, _) => Interlocked.Increment(ref calls));
        ads.HandleRewardGranted("x", 1);
        Assert.Equal(2000, calls);
    }
}
