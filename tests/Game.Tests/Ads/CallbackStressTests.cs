/*
 * Raises rewarded and interstitial callbacks from eight threads at once and checks that the
 * manager reacts to each one exactly once, on the main thread, and in the order its unit sent
 * them. The workers only call the fake SDK, while the test thread steps the host until both totals
 * are reached. Since the reactions run on that same thread, the list and counter they fill need no
 * lock.
 */
using Halvane.Ads;
using Xunit;

namespace Halvane.Caddow.Tests.Ads;

public class CallbackStressTests
{
    [Fact]
    public void Callbacks_from_eight_threads_all_react_on_the_main_thread_in_each_units_order()
    {
        const int Threads = 8;
        const int PerThread = 1250;
        using var env = new AdsHost(withGame: false);
        var sdk = new FakeMediationSdk();
        MaxAdManager ads = env.StartAds(sdk);
        int mainThread = Environment.CurrentManagedThreadId;
        var rewards = new List<(int Thread, string Unit, int Sequence)>();
        ads.RewardedForCount += (_, e) =>
        {
            var placement = (AdPlacement)e;
            // Unit and sequence number travel inside the reward's name and amount, so the order
            // can be checked from the event argument alone.
            rewards.Add((Environment.CurrentManagedThreadId, placement.rewardName, placement.rewardAmount));
        };
        int closes = 0;
        var closeThreads = new HashSet<int>();
        Action onClosed = () =>
        {
            closes++;
            closeThreads.Add(Environment.CurrentManagedThreadId);
        };
        Signals.Get<IntersShowCompletedEvent>().AddListener(onClosed);
        try
        {
            // The barrier holds each worker until the last one is ready, so that their callbacks
            // really overlap.
            using var go = new Barrier(Threads);
            var workers = new Thread[Threads];
            for (int t = 0; t < Threads; t++)
            {
                // Declared inside the loop, so each thread's lambda captures its own unit;
                // capturing t would share one changing variable.
                string unit = "unit-" + t;
                workers[t] = new Thread(() =>
                {
                    var info = new MediationAdInfo(unit, "REWARDED", "Test Network", null, 0);
                    go.SignalAndWait();
                    for (int i = 0; i < PerThread; i++)
                    {
                        // Even steps raise a reward and odd ones a close, so each thread sends 625
                        // of either kind and the eight together 5000.
                        if (i % 2 == 0)
                        {
                            sdk.RaiseRewardedReceivedReward(unit, new MediationReward(unit, i), info);
                        }
                        else
                        {
                            sdk.RaiseInterstitialHidden(unit, info);
                        }
                    }
                });
                workers[t].Start();
            }
            env.StepUntil(() => rewards.Count == Threads * PerThread / 2 && closes == Threads * PerThread / 2, seconds: 30);
            foreach (Thread worker in workers)
            {
                worker.Join();
            }
            // One more frame after the workers have ended lets a surplus reaction still show up in
            // the totals.
            env.Host.Step();
        }
        finally
        {
            Signals.Get<IntersShowCompletedEvent>().RemoveListener(onClosed);
        }

        Assert.Equal(Threads * PerThread / 2, rewards.Count);
        Assert.Equal(Threads * PerThread / 2, closes);
        Assert.All(rewards, r => Assert.Equal(mainThread, r.Thread));
        Assert.Equal(new[] { mainThread }, closeThreads);
        foreach (var unit in rewards.GroupBy(r => r.Unit))
        {
            // Each unit must yield 0, 2, 4 and so on up to 1248. The order between different units
            // is left open, because the threads race.
            Assert.Equal(Enumerable.Range(0, PerThread / 2).Select(i => i * 2), unit.Select(r => r.Sequence));
        }
    }
}
