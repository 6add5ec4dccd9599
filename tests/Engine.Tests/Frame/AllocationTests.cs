/*
 * Guards paths that must not allocate: running frames, adding a large tree, queuing delayed calls
 * and invoking an empty listener list. Each test first warms the code, then compares two readings
 * of the bytes allocated by the current thread; work on other threads is not counted.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class AllocationTests
{
    [Fact]
    public void Running_frames_allocates_nothing_once_warm()
    {
        using var t = new TestWorld();
        for (var i = 0; i < 1000; i++)
        {
            var obj = new SceneObject("O" + i);
            obj.AddComponent<Spinner>();
            obj.AddComponent<Spinner>().Speed = 2f;
            obj.AddComponent<UpdateOnly>();
            t.World.AddRoot(obj);
        }
        var ticker = t.Root("Ticker").AddComponent<Ticker>();
        t.World.AddSystem(new NoopSystem(), FramePhase.Tweens);
        // One-time costs, such as compiling methods and growing lists, must fall before the first
        // reading.
        t.Frames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(300);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // Zero bytes would prove little if the ticker had stopped, so it must have kept working.
        Assert.True(ticker.Beats > 100 && ticker.Steps > 100, "the routine and the delayed call kept running");
    }

    [Fact]
    public void A_level_sized_tree_made_ahead_comes_to_life_in_a_fresh_world_without_growing_its_lists()
    {
        using var t = new TestWorld();
        // Warmed by a small tree, as a menu is before the first level.
        t.World.AddRoot(Tree("Menu", 8));
        t.Frames(2);
        // Made before it enters the world, as a level's copy is made on the pool.
        SceneObject level = Tree("Level", 600);

        // Read after the tree is built, so AddRoot alone is measured. The menu had 8 children, so
        // room for 600 must already be there.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.World.AddRoot(level);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static SceneObject Tree(string name, int children)
        {
            var root = new SceneObject(name);
            for (var i = 0; i < children; i++)
            {
                var child = new SceneObject("Piece");
                child.AddComponent<UpdateOnly>();
                child.Transform.SetParent(root.Transform);
            }
            return root;
        }
    }

    [Fact]
    public void A_level_starts_worth_of_delayed_calls_in_a_fresh_world_grows_no_list()
    {
        using var t = new TestWorld();
        var owner = t.Root("Resets").AddComponent<UpdateOnly>();
        // One delegate is reused, so the loop below creates none of its own.
        Action reset = () => { };
        owner.Invoke(reset, 0.1f);
        t.Frames(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // No frame runs in between, so all 300 calls are pending together.
        for (var i = 0; i < 300; i++)
        {
            owner.Invoke(reset, 0.5f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_first_call_of_an_empty_listener_list_allocates_nothing()
    {
        // Another list takes the one-time costs, leaving the measured one truly uninvoked.
        var warm = new ListenerList();
        warm.Invoke();
        var list = new ListenerList();

        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Invoke();
        list.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
