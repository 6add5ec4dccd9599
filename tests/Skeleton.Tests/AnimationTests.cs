/*
 * Tests timelines and AnimationState by playing small test animations on a chain skeleton and
 * comparing bone and slot values with numbers worked out by hand. SetAnimation and AddAnimation
 * put entries on a track, Update moves their time, and Apply writes the blended pose to the
 * skeleton, which changes nowhere else. TestSkeletons.Pose advances by the given seconds and poses
 * the skeleton. Most arm values are the setup rotation plus the animation's own, weighted by how
 * far a mix has come.
 */
namespace Halvane.Skeleton.Tests;

public class AnimationTests
{
    /// <summary>
    /// The arm's rotation in the setup pose. Timelines hold offsets from it: lift samples 5 at half
    /// a second, which shows as 95 on the bone.
    /// </summary>
    private const float ArmSetup = 90f;

    /// <summary>
    /// lift runs evenly from 0 to 10 in one second and holds its last key after that. hop is
    /// stepped, so it stays at 0 until the very time of the next key. ease is curved but passes the
    /// middle at half time.
    /// </summary>
    [Theory]
    [InlineData("lift", 0f, 0f)]
    [InlineData("lift", 0.5f, 5f)]
    [InlineData("lift", 0.25f, 2.5f)]
    [InlineData("lift", 1f, 10f)]
    [InlineData("lift", 3f, 10f)]
    [InlineData("hop", 0.5f, 0f)]
    [InlineData("hop", 0.999f, 0f)]
    [InlineData("hop", 1f, 10f)]
    [InlineData("ease", 0.5f, 5f)]
    public void Rotate_timeline_samples_keys_and_between(string animation, float time, float expected)
    {
        var data = TestSkeletons.ChainData();
        var timeline = Assert.IsType<BoneRotateTimeline>(data.GetAnimation(animation).Timelines[0]);
        Assert.Equal(expected, timeline.Sample(time), 3);
    }

    [Fact]
    public void Bezier_curve_eases_in_and_out()
    {
        var timeline = (BoneRotateTimeline)TestSkeletons.ChainData().GetAnimation("ease").Timelines[0];
        // A straight line would give 2 here and 8 at 0.8 s; both lie outside the ranges, so a
        // curve read as linear fails.
        Assert.InRange(timeline.Sample(0.2f), 0.3f, 1.5f);
        Assert.InRange(timeline.Sample(0.8f), 8.5f, 9.7f);
    }

    /// <summary>
    /// lift lasts one second, so looping 2.5 s wraps to 0.5, while without a loop 1.25 s is held at
    /// 1. A looping entry counts as complete once its first pass is over and stays so.
    /// </summary>
    [Theory]
    // loop, elapsed → animation time, complete
    [InlineData(true, 0.25f, 0.25f, false)]
    [InlineData(true, 1.25f, 0.25f, true)]
    [InlineData(true, 2.5f, 0.5f, true)]
    [InlineData(false, 0.25f, 0.25f, false)]
    [InlineData(false, 1.25f, 1f, true)]
    public void Track_time_wraps_when_looping_and_holds_otherwise(bool loop, float elapsed, float animationTime, bool complete)
    {
        var (skeleton, state) = TestSkeletons.Playing("lift", loop);
        // In several steps, as frames would.
        for (float t = 0f; t < elapsed - 1e-4f; t += 0.05f) state.Update(MathF.Min(0.05f, elapsed - t));
        var entry = state.GetCurrent(0)!;

        Assert.Equal(elapsed, entry.TrackTime, 3);
        Assert.Equal(animationTime, entry.AnimationTime, 3);
        Assert.Equal(complete, entry.IsComplete);
        state.Apply(skeleton);
        Assert.Equal(ArmSetup + (animationTime * 10f), skeleton.FindBone("arm")!.Rotation, 2);
    }

    [Fact]
    public void Time_scale_scales_track_time_and_zero_freezes()
    {
        var (skeleton, state) = TestSkeletons.Playing("lift", false);
        // A quarter of a second at double speed gives 0.5 s of track time. The same step at scale
        // zero adds nothing, so the arm stays at 5 degrees.
        state.TimeScale = 2f;
        state.Update(0.25f);
        Assert.Equal(0.5f, state.GetCurrent(0)!.TrackTime, 4);
        state.TimeScale = 0f;
        state.Update(0.25f);
        state.Apply(skeleton);
        Assert.Equal(ArmSetup + 5f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Crossfade_midpoint_is_the_average_of_both_animations()
    {
        var (skeleton, state) = TestSkeletons.Playing("pose40");
        TestSkeletons.Pose(skeleton, state, 0.3f);
        var entry = state.SetAnimation(0, "pose80", true);
        // Set on the returned entry before the next update, so the whole fade takes one second.
        entry.MixDuration = 1f;

        TestSkeletons.Pose(skeleton, state, 0.5f);

        var arm = skeleton.FindBone("arm")!;
        var hand = skeleton.FindBone("hand")!;
        // Half way from 40 to 80 is 60. hand's scale is 2 in pose40 and 1 in setup, hence 1.5
        // below.
        Assert.Equal(ArmSetup + 60f, arm.Rotation, 3);
        Assert.Equal(10f + 6f, arm.X, 3);
        Assert.Equal(1.5f, hand.ScaleX, 3); // keyed only by the old one: halfway back to setup

        // Brings the fade to 1.1 s, past its end, so the old entry must be let go.
        TestSkeletons.Pose(skeleton, state, 0.6f);
        Assert.Equal(ArmSetup + 80f, arm.Rotation, 3);
        Assert.Equal(1f, hand.ScaleX, 3);
        Assert.Null(entry.MixingFrom);
    }

    [Fact]
    public void Mix_duration_defaults_to_the_state_default_and_zero_switches_at_once()
    {
        var (skeleton, state) = TestSkeletons.Playing("pose40");
        state.DefaultMix = 0.4f;
        Assert.Equal(0.4f, state.SetAnimation(0, "pose80", true).MixDuration);
        // With a mix of zero the new pose shows on the next Apply, with no Update between.
        state.SetAnimation(0, "pose40", true).MixDuration = 0f;
        state.Apply(skeleton);
        Assert.Equal(ArmSetup + 40f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void First_animation_on_a_free_track_shows_at_full_weight()
    {
        var data = TestSkeletons.ChainData();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        // There is nothing on the track to fade from, so no mix weakens the first pose even at
        // time zero.
        state.SetAnimation(0, "pose40", true);
        state.Apply(skeleton);
        Assert.Equal(ArmSetup + 40f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Empty_animation_fades_the_track_to_the_setup_pose()
    {
        var (skeleton, state) = TestSkeletons.Playing("pose40");
        TestSkeletons.Pose(skeleton, state, 0.1f);
        // The empty animation keys nothing, so fading to it leads back to setup: half way, 40 has
        // become 20.
        state.SetEmptyAnimation(0, 1f);

        TestSkeletons.Pose(skeleton, state, 0.5f);
        Assert.Equal(ArmSetup + 20f, skeleton.FindBone("arm")!.Rotation, 3);

        TestSkeletons.Pose(skeleton, state, 0.6f);
        Assert.Equal(ArmSetup, skeleton.FindBone("arm")!.Rotation, 3);
        Assert.Equal(1f, skeleton.FindBone("hand")!.ScaleX, 3);
        // Stays at setup after the fade is over; the old pose must not come back.
        TestSkeletons.Pose(skeleton, state, 1f);
        Assert.Equal(ArmSetup, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Higher_track_layers_over_lower_and_its_empty_animation_fades_back_to_it()
    {
        var (skeleton, state) = TestSkeletons.Playing("pose40");
        state.SetAnimation(1, "pose80", true);
        TestSkeletons.Pose(skeleton, state, 0.1f);
        // The higher track replaces the arm's value and does not add to it: 80, not 120.
        Assert.Equal(ArmSetup + 80f, skeleton.FindBone("arm")!.Rotation, 3);
        Assert.Equal(2f, skeleton.FindBone("hand")!.ScaleX, 3); // not keyed on track 1: track 0 shows

        state.SetEmptyAnimation(1, 0.1f);
        TestSkeletons.Pose(skeleton, state, 0.05f);
        // Half way from 80 back to the 40 of track 0. Were it fading to setup, this would be 40.
        Assert.Equal(ArmSetup + 60f, skeleton.FindBone("arm")!.Rotation, 3);
        TestSkeletons.Pose(skeleton, state, 0.06f);
        Assert.Equal(ArmSetup + 40f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Empty_then_new_animation_on_a_track_fades_the_old_one_out_fast_and_the_new_one_in_slowly()
    {
        // The game's set-up: clear track 1 with a short mix, then maybe set a new animation there.
        var (skeleton, state) = TestSkeletons.Playing("lift");
        state.SetAnimation(1, "pose40", true);
        TestSkeletons.Pose(skeleton, state, 0.1f);
        state.SetEmptyAnimation(1, 0.1f);
        // No update lies between the two calls, so pose80 mixes from an empty entry that is itself
        // still mixing from pose40. Each keeps its own duration: 0.1 s out, 1 s in.
        state.SetAnimation(1, "pose80", true).MixDuration = 1f;

        TestSkeletons.Pose(skeleton, state, 0.05f);
        // pose80 weighs 5 %; the other 95 % is the empty entry, half way through fading pose40 out over track 0.
        float track0 = ArmSetup + 1.5f;
        // In numbers: track 0 is at 91.5; pose40 adds 0.475 of 38.5 and pose80 adds 0.05 of 78.5,
        // which gives 113.7125.
        float expected = track0 + (0.95f * 0.5f * (ArmSetup + 40f - track0)) + (0.05f * (ArmSetup + 80f - track0));
        Assert.Equal(expected, skeleton.FindBone("arm")!.Rotation, 3);

        TestSkeletons.Pose(skeleton, state, 0.45f);
        // pose40 is gone; pose80 half way in over track 0 (lift at 0.6 s).
        track0 = ArmSetup + 6f;
        // 0.5 s of the one-second mix: half way from 96 to 170 is 133.
        Assert.Equal(track0 + (0.5f * (ArmSetup + 80f - track0)), skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Queued_animation_starts_when_the_current_one_ends()
    {
        var (skeleton, state) = TestSkeletons.Playing("lift", false);
        var queued = state.AddAnimation(0, "pose80", true);
        // Without a mix the arm shows pose80 alone as soon as the queued entry takes over.
        queued.MixDuration = 0f;

        TestSkeletons.Pose(skeleton, state, 0.9f);
        Assert.Equal("lift", state.GetCurrent(0)!.Animation.Name);
        TestSkeletons.Pose(skeleton, state, 0.2f);

        Assert.Same(queued, state.GetCurrent(0));
        // The steps add up to 1.1 s and lift ends at 1, so the 0.1 s left over is carried into the
        // queued entry and not lost.
        Assert.Equal(0.1f, queued.TrackTime, 3);
        Assert.Equal(ArmSetup + 80f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Slot_timelines_switch_attachments_and_blend_colour()
    {
        var (skeleton, state) = TestSkeletons.Playing("tip", false);
        var hat = skeleton.FindSlot("hat")!;

        TestSkeletons.Pose(skeleton, state, 0.25f);
        Assert.Equal("hat", hat.AttachmentName);
        // The alpha falls evenly from 1 to 0 over a second, while attachments switch at their keys
        // without blending: hat, then none, then hat_off.
        Assert.Equal(0.75f, hat.Color.A, 3);

        TestSkeletons.Pose(skeleton, state, 0.5f);
        Assert.Null(hat.Attachment);

        TestSkeletons.Pose(skeleton, state, 0.5f);
        Assert.Equal("hat_off", hat.AttachmentName);
        Assert.Equal(0f, hat.Color.A, 3);

        state.SetAnimation(0, "lift", true).MixDuration = 0f;
        TestSkeletons.Pose(skeleton, state, 0.1f);
        Assert.Equal("hat", hat.AttachmentName); // not keyed any more: back to setup
        Assert.Equal(1f, hat.Color.A, 3);
    }

    [Fact]
    public void Animation_names_may_contain_slashes_and_durations_are_read()
    {
        var data = TestSkeletons.ChainData();
        Assert.Equal(2f, data.GetAnimationDuration("general/win3"));
        Assert.Equal(1f, data.GetAnimationDuration("lift"));
        // FindAnimation answers an unknown name with null; the slash is an ordinary part of the
        // name.
        Assert.Null(data.FindAnimation("general/win4"));
    }
}
