/*
 * Checks World.Instantiate, which copies a SceneObject or a Template into the world, and
 * PrepareInstance, which can have a template's copy made ahead of time. A copy has its own objects
 * and data; references between copied objects point into the copy, and references to things
 * outside are kept. Create and Enable run inside Instantiate on the caller's thread, even if the
 * copy was built on the pool, and Start follows in the next frame. Original builds the richly
 * linked source for the copying tests, while CloneProbe counts callbacks and ThreadProbe records
 * threads.
 */
using System.Numerics;
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private (SceneObject Root, CloneProbe Probe, SceneObject Child, Host Host, SceneObject Outside) Original()
    {
        // Outside is a root of the world, while Enemy and Child stay out of it and so run no
        // callbacks. The probe's fields point both to Child and to Outside, to tell remapped
        // references from kept ones.
        var outside = t.Root("Outside");
        var root = new SceneObject("Enemy") { Tag = "foe", Layer = 3 };
        root.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        var host = child.AddComponent<Host>();
        var probe = root.AddComponent<CloneProbe>();
        probe.Number = 7;
        probe.Text = "seven";
        probe.Tint = Color.Red;
        probe.Numbers = [1, 2, 3];
        probe.Floats = [0.5f];
        probe.Inside = child;
        probe.InsideTransform = child.Transform;
        probe.InsideHost = host;
        probe.Outside = outside;
        probe.Data = new CloneData { Score = 9, History = [4], Pointer = child };
        probe.Spot = new CloneSpot { X = 2f, Anchor = child.Transform };
        probe.Asset = new SharedAsset { Value = 1 };
        // One list with both kinds, so each entry has to be decided by itself.
        probe.Objects = [child, outside];
        probe.Hidden = 5;
        // Not zero, so that a copy holding 0 shows the field was left out.
        probe.NotSerialized = 6;
        // Invoking calls SetActive(false) on each target, which makes visible whose child a copied
        // event reaches.
        probe.OnFire.AddCall(new ListenerCall(child, nameof(SceneObject.SetActive), false));
        probe.OnFire.AddCall(new ListenerCall(outside, nameof(SceneObject.SetActive), false));
        probe.OnFire.Bind();
        return (root, probe, child, host, outside);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_template_prepared_ahead_is_copied_on_the_pool_where_loads_may_leave_the_frames_thread_and_comes_to_life_in_Instantiate(bool offThread)
    {
        // This test needs its own world, since the assets decide whether a copy may be made away
        // from the frame's thread.
        using var w = new TestWorld(o => o.Assets = new FakeAssets { OffThread = offThread });
        var root = new SceneObject("Level");
        root.AddComponent<ThreadProbe>();
        root.AddComponent<CloneProbe>().Number = 7;
        new SceneObject("Stage").Transform.SetParent(root.Transform);
        var template = new Template(root, "Levels/Ahead");
        int main = Environment.CurrentManagedThreadId;

        // Not required before Instantiate: with no copy waiting, Instantiate makes one itself, as
        // the second instance below shows.
        w.World.PrepareInstance(template);
        if (offThread)
        {
            // A take that finds the copy not yet started runs it on the spot (on this thread): wait for the pool, so
            // what is checked is where a copy made ahead is made, not how busy the pool is.
            Assert.True(SpinWait.SpinUntil(() => template.CopyAheadDone, TimeSpan.FromSeconds(10)), "the copy made ahead never finished");
        }
        var copy = w.World.Instantiate(template, null);

        var made = copy.GetComponent<ThreadProbe>()!;
        Assert.Equal(offThread, made.MadeOn != main);
        // Wherever the copy was built, its callbacks belong to the thread that calls Instantiate.
        Assert.Equal((main, main), (made.CreatedOn, made.EnabledOn));
        var cp = copy.GetComponent<CloneProbe>()!;
        // Alive but not started: no frame has run since Instantiate, so StartCalls is still 0.
        Assert.Equal((7, 1, 1, 0), (cp.Number, cp.CreatedCalls, cp.EnabledCalls, cp.StartCalls));
        Assert.Equal("Stage", copy.Transform.GetChild(0).SceneObject.Name);
        Assert.Contains(copy, w.World.RootList);

        // The copy is handed out once: the next instance is made on the spot.
        var second = w.World.Instantiate(template, null);
        Assert.NotSame(copy, second);
        Assert.Equal(main, second.GetComponent<ThreadProbe>()!.MadeOn);
    }

    [Fact]
    public void Preparing_the_next_template_allocates_nothing_on_the_frames_thread_once_a_copy_was_taken()
    {
        using var w = new TestWorld(o => o.Assets = new FakeAssets { OffThread = true });
        var first = new Template(new SceneObject("Level1"), "Levels/One");
        var next = new Template(new SceneObject("Level2"), "Levels/Two");
        new SceneObject("Stage").Transform.SetParent(next.Root.Transform);
        // A first round of preparing and taking, so that what is set up once is not charged to the
        // measured calls.
        w.World.PrepareInstance(first);
        w.World.Instantiate(first, null);

        // Counts this thread alone; what the pool allocates for the copy does not enter the
        // difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.World.PrepareInstance(next);
        // A second call while the copy is under way starts nothing more.
        w.World.PrepareInstance(next);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.True(SpinWait.SpinUntil(() => next.CopyAheadDone, TimeSpan.FromSeconds(10)), "the copy made ahead never finished");
        var copy = w.World.Instantiate(next, null);
        Assert.Equal(("Level2", "Stage"), (copy.Name, copy.Transform.GetChild(0).SceneObject.Name));
        // The prototype itself must not be handed out in place of a copy.
        Assert.NotSame(next.Root, copy);
        Assert.Contains(copy, w.World.RootList);
    }

    [Fact]
    public void A_copy_remaps_references_inside_and_keeps_references_outside()
    {
        var (root, probe, child, host, outside) = Original();
        var copy = t.World.Instantiate(root, null);
        var cp = copy.GetComponent<CloneProbe>()!;
        var cchild = copy.Transform.GetChild(0).SceneObject;

        Assert.NotSame(root, copy);
        Assert.Equal(("Enemy", "foe", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.LocalPosition);
        Assert.Equal((7, "seven", Color.Red, 5), (cp.Number, cp.Text, cp.Tint, cp.Hidden));
        Assert.Equal(0, cp.NotSerialized);
        Assert.Equal([1, 2, 3], cp.Numbers);
        // Equal content is not enough: a shared container would let edits of the copy reach the
        // original.
        Assert.NotSame(probe.Numbers, cp.Numbers);
        Assert.Equal([0.5f], cp.Floats);
        Assert.NotSame(probe.Floats, cp.Floats);

        Assert.Same(cchild, cp.Inside);
        Assert.Same(cchild.Transform, cp.InsideTransform);
        Assert.Same(cchild.GetComponent<Host>(), cp.InsideHost);
        Assert.NotSame(host, cp.InsideHost);
        Assert.Same(outside, cp.Outside);
        Assert.Equal([cchild, outside], cp.Objects);

        // Data gets a new instance with its own History, and the Pointer inside it is remapped
        // just like a field of the probe. The same goes for the Anchor inside Spot.
        Assert.NotSame(probe.Data, cp.Data);
        Assert.Equal(9, cp.Data!.Score);
        Assert.NotSame(probe.Data!.History, cp.Data.History);
        Assert.Same(cchild, cp.Data.Pointer);
        Assert.Equal(2f, cp.Spot.X);
        Assert.Same(cchild.Transform, cp.Spot.Anchor);
        // An asset is shared between original and copy, not duplicated.
        Assert.Same(probe.Asset, cp.Asset);

        Assert.Same(cchild, cp.OnFire.Calls[0].Target);
        Assert.Same(outside, cp.OnFire.Calls[1].Target);
        // The copy's event switches off its own child and Outside; the original's child stays on.
        cp.OnFire.Invoke();
        Assert.False(cchild.ActiveSelf);
        Assert.True(child.ActiveSelf);
        Assert.False(outside.ActiveSelf);
    }

    [Fact]
    public void Editing_the_copy_leaves_the_original_alone()
    {
        var (root, probe, _, _, _) = Original();
        var cp = t.World.Instantiate(root, null).GetComponent<CloneProbe>()!;
        // One edit per container: a shared one would show up as 100 in the original or as a second
        // entry.
        cp.Numbers[0] = 100;
        cp.Floats.Add(1f);
        cp.Data!.History.Add(5);
        Assert.Equal(1, probe.Numbers[0]);
        Assert.Single(probe.Floats);
        Assert.Single(probe.Data!.History);
    }

    [Fact]
    public void Instantiate_runs_create_and_enable_before_returning_and_start_before_the_next_update()
    {
        var proto = new SceneObject("Proto");
        var inactive = new SceneObject("Off");
        inactive.Transform.SetParent(proto.Transform);
        // Only this branch is off; the probe on the prototype's root stays active, so one copy
        // shows both cases.
        inactive.SetActive(false);
        inactive.AddComponent<CloneProbe>();
        proto.AddComponent<CloneProbe>();
        var template = new Template(proto, "proto");
        var parent = t.Root("Parent");

        var copy = t.World.Instantiate(template, parent.Transform);
        var cp = copy.GetComponent<CloneProbe>()!;
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Same(t.World, copy.World);
        Assert.Equal((1, 1, 0), (cp.CreatedCalls, cp.EnabledCalls, cp.StartCalls));
        var off = copy.Transform.GetChild(0).SceneObject;
        Assert.False(off.ActiveSelf);
        // The copy keeps the inactive flag, so OnCreate waits until the branch is activated.
        Assert.Equal(0, off.GetComponent<CloneProbe>()!.CreatedCalls);
        t.Frame();
        Assert.Equal(1, cp.StartCalls);

        // The prototype stays outside the world and never ran a callback.
        Assert.Null(proto.World);
        Assert.Equal(0, proto.GetComponent<CloneProbe>()!.CreatedCalls);
        // With no parent the copy becomes a root of the world.
        var second = t.World.Instantiate(template, null);
        Assert.NotSame(copy, second);
        Assert.Contains(second, t.World.Roots);
    }

    [Fact]
    public void Disabled_behaviours_and_rect_layouts_are_copied()
    {
        var proto = new SceneObject("UI", rect: true);
        // Five different pairs, so swapped values would show: anchor min, anchor max, pivot,
        // position and size.
        proto.RectTransform!.SetLayout(new(0f, 0f), new(1f, 1f), new(0f, 1f), new(5f, 6f), new(-10f, -20f));
        var p = proto.AddComponent<CloneProbe>();
        p.Enabled = false;
        var copy = t.World.Instantiate(proto, null);
        var rt = copy.RectTransform!;
        Assert.Equal((new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(5f, 6f), new Vector2(-10f, -20f)),
            (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta));
        var cp = copy.GetComponent<CloneProbe>()!;
        Assert.False(cp.Enabled);
        // A disabled behaviour is still created; only its OnEnable is held back.
        Assert.Equal((1, 0), (cp.CreatedCalls, cp.EnabledCalls));
    }
}
