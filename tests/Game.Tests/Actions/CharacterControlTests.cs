/*
 * Drives the character freeze, the clean-up of empty skeleton entries and the looping action
 * chains by dispatching events on the static Signals hub, then reads back time scales, the
 * hasStarted flag and the probe's finish counts. Most tests load the "Characters" scene, whose
 * controllers are already enabled when loading returns, so a chain that plays on awake has run
 * once before the first dispatch. The allocation test builds its own host and objects instead.
 * Because the hub is static, a controller has to stop listening when it is destroyed, and that
 * test checks this too.
 */
using Halvane.Skeleton;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Caddow.Tests.Actions;

/// <summary>The character freeze and the action loop starter on the story's animation events.</summary>
public class CharacterControlTests
{
    [Fact]
    public void Stop_freezes_every_listed_skeleton_and_start_runs_them_at_normal_speed_again()
    {
        using var scene = ActionScene.Load("Characters");
        var puppet = scene.Host.Get<SkeletonAnimator>("Stage/Puppet");
        var friend = scene.Host.Get<SkeletonAnimator>("Friend");
        // The action first raises the friend's time scale to 2. Without that, the final check for
        // 1 could not tell a start event that writes 1 from one that restores the earlier speed.
        scene.Start("Hurry");
        scene.Host.Step();
        Assert.Equal(2f, friend.TimeScale);

        Signals.Get<StopAnimationEvent>().Dispatch();
        Assert.Equal(0f, puppet.TimeScale);
        Assert.Equal(0f, friend.TimeScale);
        // The track time is read after the stop, so half a second of frames must leave exactly
        // this value. A zero time scale alone would not prove that the animation stands still.
        float frozenAt = friend.State!.GetCurrent(0)!.TrackTime;
        scene.Host.Advance(0.5f);
        Assert.Equal(frozenAt, friend.State.GetCurrent(0)!.TrackTime);

        Signals.Get<StartAnimationEvent>().Dispatch();
        Assert.Equal(1f, puppet.TimeScale);
        Assert.Equal(1f, friend.TimeScale); // the action's 2 is overridden
    }

    [Fact]
    public void Controllers_of_a_copy_made_ahead_come_to_life_without_allocating_and_hear_the_story()
    {
        using var host = Halvane.Testing.TestHost.Create();
        var next = new Halvane.Engine.SceneObject("Next").AddComponent<StageController>();
        // Made as a copy on the thread pool is: the components exist before the object enters the world.
        Halvane.Engine.SceneObject Made(string name)
        {
            // The object is not in a world yet, so adding components here does not enable them.
            // That work falls to AddRoot, which is the only call measured below.
            var made = new Halvane.Engine.SceneObject(name);
            made.AddComponent<VexoCharacterController>();
            made.AddComponent<ActionLoopController>();
            made.AddComponent<ClipController>().nextStage = next;
            return made;
        }
        // A first one warms the code and the hub's handler lists, and goes.
        var warm = Made("Warm");
        host.World.AddRoot(warm);
        host.World.Destroy(warm);
        host.Step();

        var copy = Made("Copy");
        // The counter belongs to the current thread, and the copy with its components is built
        // before the reading, so only what AddRoot allocates is counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.World.AddRoot(copy);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var loop = copy.GetComponent<ActionLoopController>()!;
        // The flag is set by hand because no chain is attached here. The stop event clearing it
        // shows that the controller listens; after the destroy, the same flag staying true shows
        // that it no longer does.
        loop.hasStarted = true;
        Signals.Get<StopAnimationEvent>().Dispatch();
        Assert.False(loop.hasStarted);
        host.World.Destroy(copy);
        host.Step();
        loop.hasStarted = true;
        Signals.Get<StopAnimationEvent>().Dispatch();
        Assert.True(loop.hasStarted, "a destroyed controller still heard the hub");
    }

    [Fact]
    public void A_disabled_controller_leaves_the_skeletons_alone()
    {
        using var scene = ActionScene.Load("Characters");
        scene.Host.Get<VexoCharacterController>("Cast").Enabled = false;
        Signals.Get<StopAnimationEvent>().Dispatch();
        Assert.Equal(1f, scene.Host.Get<SkeletonAnimator>("Friend").TimeScale);
    }

    [Fact]
    public void Removing_empty_entries_keeps_the_order_and_says_so_only_when_some_were_dropped()
    {
        using var scene = ActionScene.Load("Characters");
        var cast = scene.Host.Get<VexoCharacterController>("Cast");
        var puppet = scene.Host.Get<SkeletonAnimator>("Stage/Puppet");
        var friend = scene.Host.Get<SkeletonAnimator>("Friend");

        // The list in the scene holds empty entries besides these two skeletons, so the first
        // dispatch drops some and logs once with the object's name.
        Signals.Get<RemoveNoneAnimInVexoCharacterControl>().Dispatch();
        Assert.Equal(new ISkeletonComponent?[] { puppet, friend }, cast.lstAnimation);
        Assert.Single(scene.Host.Log.Entries, e => e.Level == LogLevel.Information && e.Message == "Check miss obj in: Cast");

        // Nothing is left to drop, so the log must still hold a single entry. Matching on the
        // prefix also catches a message that names another object.
        Signals.Get<RemoveNoneAnimInVexoCharacterControl>().Dispatch();
        Assert.Single(scene.Host.Log.Entries, e => e.Message.StartsWith("Check miss obj in:", StringComparison.Ordinal));

        scene.Host.World.Destroy(scene.Host.Find("Friend"));
        scene.Host.Step();
        Signals.Get<StopAnimationEvent>().Dispatch(); // a destroyed entry is skipped
        Signals.Get<RemoveNoneAnimInVexoCharacterControl>().Dispatch();
        Assert.Equal(new ISkeletonComponent?[] { puppet }, cast.lstAnimation);
    }

    [Fact]
    public void A_loop_starts_its_chain_on_enable_and_again_only_after_a_stop()
    {
        using var scene = ActionScene.Load("Characters");
        var loop = scene.Host.Get<ActionLoopController>("Ambient");
        // No event has been dispatched yet: the start comes from the component being enabled
        // during loading.
        Assert.True(loop.hasStarted);
        Assert.Equal(1, scene.Probe.Count("ambient"));

        Signals.Get<StartAnimationEvent>().Dispatch(); // already started: nothing
        Assert.Equal(1, scene.Probe.Count("ambient"));

        // The stop only clears the flag and does not run the chain. The next start event then
        // finds the flag down and runs it a second time.
        Signals.Get<StopAnimationEvent>().Dispatch();
        Assert.False(loop.hasStarted);
        Signals.Get<StartAnimationEvent>().Dispatch();
        Assert.Equal(2, scene.Probe.Count("ambient"));
    }

    [Fact]
    public void Enabling_twice_without_a_stop_starts_the_chain_each_time()
    {
        using var scene = ActionScene.Load("Characters");
        var ambient = scene.Host.Find("Ambient");
        // Deactivating the object clears hasStarted without a stop event, so the activation below
        // counts as a fresh start: one run from loading plus one from here makes 2.
        ambient.SetActive(false);
        Assert.False(scene.Host.Get<ActionLoopController>("Ambient").hasStarted);
        ambient.SetActive(true);
        Assert.Equal(2, scene.Probe.Count("ambient"));
    }

    [Fact]
    public void A_loop_without_PlayOnAwake_never_starts()
    {
        using var scene = ActionScene.Load("Characters");
        // Both ways to start a chain are tried, the start event and a new activation, and neither
        // may run it.
        Signals.Get<StartAnimationEvent>().Dispatch();
        scene.Host.Find("Silent").SetActive(false);
        scene.Host.Find("Silent").SetActive(true);
        Assert.Equal(0, scene.Probe.Count("silent"));
        Assert.False(scene.Host.Get<ActionLoopController>("Silent").hasStarted);
    }

    [Fact]
    public void A_self_restarting_chain_keeps_going_after_the_loop_has_started_it()
    {
        using var scene = ActionScene.Load("Characters");
        var friend = scene.Host.Find("Friend").Transform;
        // No event is dispatched, so the movement comes from the start at loading and the chain's
        // own restarts. The extra 0.05 s puts the reading just past the third second.
        scene.Host.Advance(3.05f);
        Assert.InRange(friend.LocalPosition.X, 3f, 3.2f);
    }
}
