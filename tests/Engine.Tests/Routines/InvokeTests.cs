/*
 * Checks delayed calls on a component, with frames of a chosen length standing in for real time.
 * The tests schedule a method, often Count, which raises the calls field, then run frames and
 * compare the totals. A pending call is looked up or cancelled by passing the same method again.
 * The field starts at zero for each test because xUnit creates a new instance.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class InvokeTests : IDisposable
{
    private readonly TestWorld t = new();
    private int calls;

    public void Dispose() => t.Dispose();

    private void Count() => calls++;

    [Fact]
    public void Invoke_runs_once_after_its_delay_on_the_game_clock()
    {
        var h = t.Root("H").AddComponent<Host>();
        h.Invoke(Count, 0.5f);
        Assert.True(h.IsInvoking(Count));
        // Four frames of 0.1 s bring the clock to 0.4 s, short of the 0.5 s delay; the fifth
        // reaches it.
        t.Frames(4, 0.1);
        Assert.Equal(0, calls);
        t.Frame(0.1);
        Assert.Equal(1, calls);
        Assert.False(h.IsInvoking(Count));
        t.Frames(10, 0.1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void InvokeRepeating_repeats_at_its_interval_until_cancelled()
    {
        var h = t.Root("H").AddComponent<Host>();
        h.InvokeRepeating(Count, 0.2f, 0.3f);
        t.Frames(12, 0.1); // 1.2 s: at 0.2, 0.5, 0.8, 1.1
        Assert.Equal(4, calls);
        h.CancelInvoke(Count);
        Assert.False(h.IsInvoking(Count));
        t.Frames(10, 0.1);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void CancelInvoke_cancels_only_that_action_and_CancelInvokes_all()
    {
        var h = t.Root("H").AddComponent<Host>();
        var other = 0;
        void Other() => other++;
        h.Invoke(Count, 0.1f);
        h.Invoke(Other, 0.1f);
        // Both calls are due at the same moment, so only the cancelling can explain why one runs
        // and the other does not.
        h.CancelInvoke(Count);
        t.Frames(3, 0.1);
        Assert.Equal(0, calls);
        Assert.Equal(1, other);

        h.InvokeRepeating(Count, 0f, 0.1f);
        h.Invoke(Other, 0.5f);
        // A zero first delay does not run the call inside InvokeRepeating, so cancelling before
        // the next frame leaves the count at 0.
        h.CancelInvokes();
        t.Frames(10, 0.1);
        Assert.Equal(0, calls);
        Assert.Equal(1, other);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Delayed_calls_die_with_deactivation_or_destruction(bool destroy)
    {
        var h = t.Root("H").AddComponent<Host>();
        h.InvokeRepeating(Count, 0.1f, 0.1f);
        t.Frame(0.1);
        Assert.Equal(1, calls);
        if (destroy)
        {
            t.World.Destroy(h.SceneObject);
        }
        else
        {
            // Switching the object off drops the repeating call at once, and switching it on again
            // does not bring it back, so the count stays at 1.
            h.SceneObject.SetActive(false);
            h.SceneObject.SetActive(true);
        }
        t.Frames(10, 0.1);
        Assert.Equal(destroy ? 2 : 1, calls); // a destroyed object still lives to the end of its frame
        Assert.False(h.IsInvoking(Count));
    }

    [Fact]
    public void A_call_scheduled_from_a_delayed_call_waits_for_a_later_frame()
    {
        var h = t.Root("H").AddComponent<Host>();
        void Chain()
        {
            calls++;
            // Due at once, yet left for the next frame. Otherwise a call that kept rescheduling
            // itself with no delay could hold one frame forever.
            h.Invoke(Count, 0f);
        }
        h.Invoke(Chain, 0f);
        t.Frame();
        Assert.Equal(1, calls);
        t.Frame();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_failing_call_is_logged_and_others_still_run()
    {
        var h = t.Root("H").AddComponent<Host>();
        // Scheduled ahead of Count, so an unguarded exception here could keep Count from running.
        h.Invoke(() => throw new InvalidOperationException("bad"), 0f);
        h.Invoke(Count, 0f);
        t.Frame();
        Assert.Equal(1, calls);
        Assert.True(t.Log.Contains("delayed call"));
    }
}
