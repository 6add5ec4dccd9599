/*
 * Pins down how events keep and call their handlers, how the Signals hub shares them and how
 * HubListeners manages subscriptions in groups. A dispatch works on a copy of the handler list
 * taken at its start, which is why handlers may edit the list or dispatch again. The allocation
 * tests compare the thread's allocated bytes before and after, so warm-up and setup must stay
 * outside the measured span.
 */
using Xunit;

namespace Halvane.Caddow.Tests;

public class SignalsTests
{
    // Events private to the tests, so the game's own hub entries are never disturbed.
    private sealed class PingEvent : AVexoEvent
    {
    }

    private sealed class CountEvent : AVexoEvent<int>
    {
    }

    private sealed class PairEvent : AVexoEvent<int, int>
    {
    }

    /// <summary>
    /// Named methods let a test build a second delegate with the same target and method, which
    /// compares equal to the first; two separate lambdas would not.
    /// </summary>
    private sealed class Recorder
    {
        public List<string> Calls { get; } = new();

        public void A() => Calls.Add("A");

        public void B() => Calls.Add("B");
    }

    [Fact]
    public void Hub_hands_out_one_object_per_type()
    {
        Assert.Same(Signals.Get<WinEvent>(), Signals.Get<WinEvent>());
        Assert.NotSame((object)Signals.Get<WinEvent>(), Signals.Get<LoseEvent>());
        Assert.Same(Signals.Get<Halvane.Ads.AppOpenAdLoadedEvent>(), Signals.Get<Halvane.Ads.AppOpenAdLoadedEvent>());
    }

    [Fact]
    public void Duplicate_handler_runs_twice_and_needs_two_removals()
    {
        var e = new PingEvent();
        var r = new Recorder();
        e.Dispatch(); // nothing subscribed: nothing happens
        e.AddListener(r.A);
        e.AddListener(r.B);
        e.AddListener(r.A);
        e.Dispatch();
        Assert.Equal(new[] { "A", "B", "A" }, r.Calls);

        // A delegate built afresh for the same method of the same object is equal; the last one goes.
        e.RemoveListener(new Action(r.A));
        r.Calls.Clear();
        e.Dispatch();
        // Of A, B, A the last A went, so the first still runs ahead of B.
        Assert.Equal(new[] { "A", "B" }, r.Calls);

        e.RemoveListener(r.A);
        // The line before took the remaining A; this removal finds no match and must leave B
        // subscribed.
        e.RemoveListener(r.A); // no longer present: unchanged
        r.Calls.Clear();
        e.Dispatch();
        Assert.Equal(new[] { "B" }, r.Calls);
        Assert.Equal(1, e.ListenerCount());
        e.CleanHandlers();
        Assert.Equal(0, e.ListenerCount());
    }

    [Fact]
    public void Removal_takes_the_last_equal_handler()
    {
        var e = new CountEvent();
        var seen = new List<string>();
        Action<int> a = n => seen.Add("a" + n);
        Action<int> b = n => seen.Add("b" + n);
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(a);
        // Removing the first match from a, b, a would leave b, a and record b7 before a7, so the
        // order shows which one went.
        e.RemoveListener(a);
        e.Dispatch(7);
        Assert.Equal(new[] { "a7", "b7" }, seen); // the earlier a stays in front of b
    }

    [Fact]
    public void Changes_during_dispatch_apply_from_the_next_one()
    {
        var e = new PairEvent();
        var seen = new List<string>();
        // Declared before its lambda because the body refers to it in order to remove itself.
        Action<int, int>? self = null;
        Action<int, int> late = (x, y) => seen.Add("late");
        self = (x, y) =>
        {
            seen.Add("self" + x + y);
            e.RemoveListener(self!);
            e.AddListener(late);
        };
        Action<int, int> other = (x, y) => seen.Add("other");
        e.AddListener(self);
        e.AddListener(other);

        // The handler removes itself and adds late during this call, yet other still runs and late
        // does not.
        e.Dispatch(1, 2);
        Assert.Equal(new[] { "self12", "other" }, seen);

        seen.Clear();
        // The list is now other, late: the changes made in the first dispatch have taken effect.
        e.Dispatch(3, 4);
        Assert.Equal(new[] { "other", "late" }, seen);
    }

    [Fact]
    public void Subscribing_unsubscribing_and_dispatching_allocate_nothing_once_warm()
    {
        var e = new CountEvent();
        int total = 0;
        Action<int> add = n => total += n;
        Action<int>? again = null;
        // A handler that edits the list and dispatches again from inside the dispatch under way.
        again = n =>
        {
            if (n > 0)
            {
                e.RemoveListener(add);
                e.Dispatch(n - 1);
                e.AddListener(add);
            }
        };

        Round(); // grows the list and the pool's copies
        // The warm-up round already added 2, which would otherwise count in the check below.
        total = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Dispatch(2) copies add and again, so add contributes 2. The nested dispatches of 1 and 0
        // start after add was removed and copy only again, so they contribute nothing.
        Assert.Equal(2, total); // only the outer dispatch had add in its copy

        void Round()
        {
            e.AddListener(add);
            e.AddListener(again);
            e.Dispatch(2);
            e.RemoveListener(again);
            // Dispatches 2 and 1 each put add back, which leaves two entries here. Clearing them
            // makes the second round start from the same empty list.
            e.CleanHandlers();
        }
    }

    [Fact]
    public void The_first_dispatch_of_an_event_allocates_nothing_its_handlers_were_added_with_room()
    {
        var e = new CountEvent();
        int total = 0;
        var handlers = new List<Action<int>>();
        for (int i = 0; i < 9; i++)
        {
            // A for loop shares one variable among its closures. Without this copy each handler
            // would add the final 9 instead of its own index.
            int k = i;
            handlers.Add(n => total += n + k);
        }
        foreach (Action<int> h in handlers)
        {
            e.AddListener(h);
        }

        // Measured after the handlers are added, so growth of the list is not counted; this event
        // has had no earlier dispatch to warm it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Dispatch(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Nine handlers each add the argument 1, plus their indexes 0 to 8, which sum to 36: 45 in
        // total.
        Assert.Equal(9 + 36, total);
    }

    [Fact]
    public void Exception_ends_the_dispatch_and_reaches_the_dispatcher()
    {
        var e = new PingEvent();
        var r = new Recorder();
        e.AddListener(r.A);
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(r.B);
        // The exception passes through Dispatch to its caller and B, which comes after the
        // throwing handler, is skipped.
        Assert.Throws<InvalidOperationException>(() => e.Dispatch());
        Assert.Equal(new[] { "A" }, r.Calls);
    }

    [Fact]
    public void Hub_listeners_add_and_remove_every_handler_in_pairs()
    {
        var ping = new PingEvent();
        var count = new CountEvent();
        var pair = new PairEvent();
        var seen = new List<string>();
        var other = new Recorder();
        ping.AddListener(other.A);
        // On only records the event and handler; AddAll subscribes them. If On subscribed as well,
        // the first round would see each entry twice.
        HubListeners hub = new HubListeners()
            .On(ping, () => seen.Add("ping"))
            .On(count, n => seen.Add("count" + n))
            .On(pair, (x, y) => seen.Add("pair" + x + y));

        // Enabled twice in turn: each handler is there once, never twice.
        for (int i = 0; i < 2; i++)
        {
            hub.AddAll();
            // other.A runs here too, but it writes to its own recorder and so does not appear in
            // seen.
            ping.Dispatch();
            count.Dispatch(3);
            pair.Dispatch(1, 2);
            Assert.Equal(new[] { "ping", "count3", "pair12" }, seen);
            hub.RemoveAll();
            seen.Clear();
        }

        ping.Dispatch();
        count.Dispatch(3);
        pair.Dispatch(1, 2);
        Assert.Empty(seen);
        // RemoveAll takes away only the handlers registered through On, not everything on the
        // event as CleanHandlers does.
        Assert.Equal(1, ping.ListenerCount()); // a handler added elsewhere stays
        Assert.Equal(0, count.ListenerCount() + pair.ListenerCount());
    }
}
