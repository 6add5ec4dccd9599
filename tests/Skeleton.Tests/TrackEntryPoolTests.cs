namespace Halvane.Skeleton.Tests;

/// <summary>Track entries are pooled per state: an entry stays what it was while it is on a track or faded from,
/// is reused only after, and setting animations in a running game allocates nothing.</summary>
public sealed class TrackEntryPoolTests
{
    [Fact]
    public void A_replaced_entry_keeps_its_animation_until_its_crossfade_is_over_then_is_reused()
    {
        var (skeleton, state) = TestSkeletons.Playing("lift", true);
        var lift = state.GetCurrent(0)!;
        var pose = state.SetAnimation(0, "pose80", true);
        pose.MixDuration = 0.2f;

        TestSkeletons.Pose(skeleton, state, 0.1f);
        // Still faded from: nothing new may take its object.
        var blink = state.SetAnimation(1, "pose40", false);
        Assert.NotSame(lift, blink);
        Assert.Same(lift, pose.MixingFrom);
        Assert.Equal("lift", lift.Animation.Name);

        TestSkeletons.Pose(skeleton, state, 0.15f);
        Assert.Null(pose.MixingFrom);
        var again = state.SetAnimation(2, "tip", false);
        Assert.Same(lift, again);
        Assert.Equal("tip", again.Animation.Name);
        Assert.Equal(2, again.TrackIndex);
        Assert.Equal(0f, again.TrackTime);
        Assert.Null(again.MixingFrom);
        Assert.Null(again.Next);
        Assert.Same(pose, state.GetCurrent(0));
    }

    [Fact]
    public void Dropped_queue_and_cleared_tracks_go_back_to_the_pool_once()
    {
        var (_, state) = TestSkeletons.Playing("lift", false);
        var lift = state.GetCurrent(0)!;
        var queued = state.AddAnimation(0, "pose80", true);
        state.SetAnimation(0, "pose40", true).MixDuration = 0f;
        state.Update(0.01f);

        // The queued entry never played; the lift entry finished its (zero) mix: both are free, each once.
        var a = state.SetAnimation(1, "tip", false);
        var b = state.SetAnimation(2, "tip", false);
        var c = state.SetEmptyAnimation(3, 0f);
        Assert.Contains(queued, new[] { a, b, c });
        Assert.Contains(lift, new[] { a, b, c });
        Assert.Equal(4, new HashSet<TrackEntry>(new[] { a, b, c, state.GetCurrent(0)! }).Count);

        state.ClearTracks();
        Assert.Null(state.GetCurrent(0));
        var d = state.SetAnimation(0, "lift", true);
        Assert.Null(d.MixingFrom);
        Assert.Equal("lift", d.Animation.Name);
    }

    [Fact]
    public void Setting_animations_while_playing_allocates_nothing_once_warm()
    {
        var (skeleton, state) = TestSkeletons.Playing("lift", true);
        void Round()
        {
            for (int i = 0; i < 20; i++)
            {
                state.SetAnimation(0, i % 2 == 0 ? "pose80" : "lift", true);
                state.SetEmptyAnimation(1, 0.1f);
                state.SetAnimation(1, "tip", false);
                state.AddAnimation(1, "pose40", false);
                TestSkeletons.Pose(skeleton, state, 0.05f);
            }
            TestSkeletons.Pose(skeleton, state, 1f);
        }

        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
