/*
 * Checks when World.Destroy takes effect and which callbacks it brings. Destroy only files a
 * request: the object or component stays in place until the end of the next frame, when it is
 * disabled, destroyed and taken out. Tests build objects with Node, ask for destruction, run a
 * frame and look at the hierarchy or the journal. LifecycleProbe.Ambient is static, so the
 * constructor sets it before a node is made and Dispose clears it.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class DestroyTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly Journal journal = new();

    public DestroyTests() => LifecycleProbe.Ambient = journal;

    public void Dispose()
    {
        LifecycleProbe.Ambient = null;
        t.Dispose();
    }

    private SceneObject Node(string name, Transform? parent)
    {
        var o = new SceneObject(name);
        if (parent == null)
        {
            t.World.AddRoot(o);
        }
        else
        {
            o.Transform.SetParent(parent);
        }
        // The node has already joined its parent, so under a live parent OnCreate and OnEnable run
        // inside AddComponent, before Label is set. They are logged under the object's name, which
        // is the same text.
        o.AddComponent<LifecycleProbe>().Label = name;
        return o;
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_first()
    {
        var root = Node("Root", null);
        var a = Node("A", root.Transform);
        Node("A1", a.Transform);
        Node("A2", a.Transform);
        t.Frame();
        journal.Clear();

        t.World.Destroy(a);
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Same(a.Transform, root.Transform.GetChild(0));
        Assert.False(a.IsDestroyed);

        t.Frame();
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.True(a.IsDestroyed);
        // Each object's Disable comes right before its own Destroy, and both children finish
        // before A begins.
        Assert.Equal(
            ["A1.Disable", "A1.Destroy", "A2.Disable", "A2.Destroy", "A.Disable", "A.Destroy"],
            journal.Lines.Where(l => l.EndsWith("Disable", StringComparison.Ordinal) || l.EndsWith("Destroy", StringComparison.Ordinal)));
        Assert.All(a.Components, c => Assert.True(c.IsDestroyed));
        Assert.Null(a.World);
        Assert.Null(root.Transform.Find("A"));
    }

    [Fact]
    public void Destroying_a_root_removes_it_from_the_world()
    {
        var root = Node("Root", null);
        t.World.Destroy(root);
        // Asking twice must not destroy twice: the journal holds one Root.Destroy.
        t.World.Destroy(root);
        Assert.Contains(root, t.World.Roots);
        t.Frame();
        Assert.DoesNotContain(root, t.World.Roots);
        Assert.Single(journal.Lines, "Root.Destroy");
    }

    [Fact]
    public void An_inactive_object_is_destroyed_without_disable_and_an_uncreated_one_without_destroy()
    {
        var root = Node("Root", null);
        var off = Node("Off", root.Transform);
        t.Frame();
        off.SetActive(false);
        var never = new SceneObject("Never");
        never.SetActive(false);
        never.Transform.SetParent(root.Transform);
        never.AddComponent<LifecycleProbe>().Label = "Never";
        journal.Clear();
        t.World.Destroy(off);
        t.World.Destroy(never);
        t.Frame();
        // Off logged its Disable in SetActive, before the journal was cleared, so only Destroy is
        // left. Never was not active in the world, so it was not created and has nothing to undo.
        Assert.Equal(["Off.Destroy"], journal.Lines.Where(l => !l.StartsWith("Root", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_component_can_be_destroyed_alone()
    {
        var root = Node("Root", null);
        var probe = root.GetComponent<LifecycleProbe>()!;
        var extra = root.AddComponent<UpdateOnly>();
        t.Frame();
        journal.Clear();
        t.World.Destroy(probe);
        Assert.Same(probe, root.GetComponent<LifecycleProbe>());
        t.Frame();
        Assert.True(probe.IsDestroyed);
        Assert.False(root.IsDestroyed);
        Assert.Null(root.GetComponent<LifecycleProbe>());
        Assert.Equal(2, root.Components.Count);
        Assert.Equal(["Root.Update", "Root.Late", "Root.Disable", "Root.Destroy"], journal.Lines.Where(l => !l.EndsWith("Fixed", StringComparison.Ordinal)));
        t.Frame();
        // One update for each of the three frames so far: losing the probe does not stop its
        // neighbour.
        Assert.Equal(3, extra.Count);

        // This request is refused with a log message, not with an exception.
        t.World.Destroy(root.Transform);
        t.Frame();
        Assert.False(root.Transform.IsDestroyed);
        Assert.True(t.Log.Contains("Transform cannot be destroyed"));
    }

    [Fact]
    public void Objects_destroyed_in_OnDestroy_go_in_the_same_frame()
    {
        var a = Node("A", null);
        var b = Node("B", null);
        a.AddComponent<DestroyOther>().Other = b;
        // OnDestroy of A runs while the frame is already working off its destructions, so the
        // request for B made there has to be picked up in that same frame.
        t.World.Destroy(a);
        t.Frame();
        Assert.True(b.IsDestroyed);
        Assert.Empty(t.World.Roots);
    }

    [Fact]
    public void Helpers_skip_destroyed_objects()
    {
        var root = Node("Root", null);
        var a = Node("A", root.Transform);
        t.World.Destroy(a);
        t.Frame();
        var found = new List<LifecycleProbe>();
        root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal([root.GetComponent<LifecycleProbe>()!], found);
        Assert.Throws<InvalidOperationException>(() => a.AddComponent<Host>());
        // On a destroyed object SetActive is ignored, while AddComponent throws.
        a.SetActive(false);
        Assert.True(a.ActiveSelf);
    }
}
