using System.Numerics;
using Halvane.Skeleton;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.Actions;

/// <summary>A designer's clip chained through CallBackEvent, and the frame cost of running actions.</summary>
public class StoryChainTests
{
    [Fact]
    public void The_chain_runs_each_step_after_the_last_and_ends_the_clip_once()
    {
        using var scene = ActionScene.Load("Story");
        var puppet = scene.Host.Get<SkeletonAnimator>("Stage/Puppet");
        var sound = scene.Host.Get<SoundController>("Stage/Sound");
        double start = scene.Start("Clip/WalkIn");

        scene.Host.Advance(1.6f);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), puppet.Transform.LocalPosition) < 1e-3f);
        Assert.Equal("wave", puppet.State!.GetCurrent(0)!.Animation.Name);
        Assert.Single(sound.audioSources, s => s.IsPlaying);

        scene.Host.Advance(0.5f);
        Assert.DoesNotContain(sound.audioSources, s => s.IsPlaying);
        Assert.Null(puppet.Skeleton!.FindSlot("hat")!.Attachment);

        scene.Host.Advance(0.75f);
        Assert.NotNull(puppet.Skeleton.FindSlot("hat")!.Attachment);
        Assert.Equal(0, scene.Probe.Count("clip end"));

        scene.Host.Advance(1f);
        Assert.Equal(1, scene.Probe.Count("clip end"));
        // 1.5 walk + 1 wave + 0.25 dress + 0.25 + 0.5 fade; each zero-delay step may start a frame late.
        Assert.InRange(scene.Probe.First("clip end")!.Value - start, 3.5 - 1e-4, 3.5 + (4 * TestHost.FrameSeconds));
        Assert.Equal(0f, puppet.Skeleton.Alpha, 3);
    }

    [Fact]
    public void Frames_allocate_nothing_while_actions_run()
    {
        using var scene = ActionScene.Load("Timing");
        foreach (string name in new[] { "Move", "Jump", "BgLoopEndless", "AnimLoop", "SoundRepeat" })
        {
            scene.Start(name);
        }
        // Past every delay, so the measured frames only run what has started: tweens in flight, a looping
        // scroll crossing its callback, skeletons, a pending step and a repeating sound step.
        scene.Host.Advance(0.55f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
