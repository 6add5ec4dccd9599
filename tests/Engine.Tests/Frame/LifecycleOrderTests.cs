/*
 * Checks the order and the conditions in which behaviours get Create, Enable, Start, Update and
 * Disable. Tree builds a small labelled hierarchy outside the world; a test then adds, copies,
 * activates or toggles it, and the probes write their callbacks to one journal that is compared
 * with the expected lines. Create, Enable and Disable run at once inside the call that causes
 * them, whereas Start waits for the next frame in which the behaviour is active and enabled.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class LifecycleOrderTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly Journal journal = new();

    /// <summary>
    /// Probes added without the Probe helper find their journal here.
    /// </summary>
    public LifecycleOrderTests() => LifecycleProbe.Ambient = journal;

    public void Dispose()
    {
        LifecycleProbe.Ambient = null;
        t.Dispose();
    }

    /// <summary>A(a1, a2) → B(b) → C(c); A → D(d): depth-first order A, B, C, D.</summary>
    private SceneObject Tree(bool childBInactive = false)
    {
        // Nothing here is in a world yet, so the labels are in place before the first callback.
        var a = new SceneObject("A");
        Probe(a, "a1");
        Probe<SecondProbe>(a, "a2");
        var b = Child(a, "B", "b");
        Child(b, "C", "c");
        Child(a, "D", "d");
        if (childBInactive)
        {
            // Only B's own flag goes off; C keeps its flag and is inactive through its parent.
            b.SetActive(false);
        }
        return a;
    }

    private SceneObject Child(SceneObject parent, string name, string label)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        Probe(obj, label);
        return obj;
    }

    private LifecycleProbe Probe(SceneObject obj, string label) => Probe<LifecycleProbe>(obj, label);

    private T Probe<T>(SceneObject obj, string label) where T : LifecycleProbe, new()
    {
        // If the object is already live, OnCreate and OnEnable run inside this call, before the
        // label is set.
        var p = obj.AddComponent<T>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }

    /// <summary>
    /// Each row is a scenario name and the expected journal: left of the bar what the action itself
    /// runs, right of it what the following frame runs.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        // Adding a tree: every create, then every enable, depth first then component order; starts in the first frame before any update.
        { "AddRoot", "a1.Create a2.Create b.Create c.Create d.Create a1.Enable a2.Enable b.Enable c.Enable d.Enable | a1.Start a2.Start b.Start c.Start d.Start a1.Update a2.Update b.Update c.Update d.Update" },
        // The same for a copy placed under an object of the world.
        { "Instantiate", "a1.Create a2.Create b.Create c.Create d.Create a1.Enable a2.Enable b.Enable c.Enable d.Enable | a1.Start a2.Start b.Start c.Start d.Start a1.Update a2.Update b.Update c.Update d.Update" },
        // An inactive branch waits; when activated it creates and enables (children included), and starts next frame.
        { "LateActivation", "b.Create c.Create b.Enable c.Enable | b.Start c.Start a1.Update a2.Update d.Update b.Update c.Update" },
        // A component added at run time creates and enables at once.
        { "AddComponent", "D.Create D.Enable | D.Start a1.Update a2.Update b.Update c.Update d.Update D.Update" },
        // Deactivating the root disables the whole tree in scene order; reactivating enables again without new creates or starts.
        { "Toggle", "a1.Disable a2.Disable b.Disable c.Disable d.Disable a1.Enable a2.Enable b.Enable c.Enable d.Enable | a1.Update a2.Update b.Update c.Update d.Update" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Lifecycle_runs_in_a_fixed_order(string scenario, string expected)
    {
        // Scenarios that need a running tree first do a frame and clear the journal, so that only
        // the callbacks of the action remain.
        switch (scenario)
        {
            case "AddRoot":
                t.World.AddRoot(Tree());
                break;
            case "Instantiate":
                // Holder has no probe and the prototype stays outside the world, so the logged
                // lines come from the copy.
                var holder = t.Root("Holder");
                var proto = Tree();
                t.World.Instantiate(new Template(proto, "proto"), holder.Transform);
                break;
            case "LateActivation":
                var a = Tree(childBInactive: true);
                t.World.AddRoot(a);
                t.Frame();
                journal.Clear();
                // b and c join the update list behind those already in it, hence d.Update before
                // b.Update in the expected text.
                a.Transform.Find("B")!.SceneObject.SetActive(true);
                break;
            case "AddComponent":
                var root = Tree();
                t.World.AddRoot(root);
                t.Frame();
                journal.Clear();
                // Unlabelled, so it reports under its object's name from inside AddComponent.
                root.Transform.Find("D")!.SceneObject.AddComponent<LifecycleProbe>();
                break;
            case "Toggle":
                var top = Tree();
                t.World.AddRoot(top);
                t.Frame();
                journal.Clear();
                // Start is already done for this tree, so switching it on again brings none. The
                // behaviours leave and rejoin in scene order, which keeps the update order.
                top.SetActive(false);
                top.SetActive(true);
                break;
        }
        journal.Add("|");
        t.Frame();
        // Fixed and Late lines are dropped, so the expected text need not depend on how many fixed
        // steps the frame holds.
        Assert.Equal(expected, string.Join(' ', journal.Lines.Where(l => !l.EndsWith(".Fixed", StringComparison.Ordinal) && !l.EndsWith(".Late", StringComparison.Ordinal))));
    }

    [Fact]
    public void An_object_added_inactive_creates_nothing_until_it_becomes_active_in_the_hierarchy()
    {
        var parent = new SceneObject("P");
        parent.SetActive(false);
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        Probe(child, "c");
        t.World.AddRoot(parent);
        t.Frames(3);
        Assert.Empty(journal.Lines);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        // No frame in between: the activation itself creates and enables.
        parent.SetActive(true);
        Assert.Equal(["c.Create", "c.Enable"], journal.Lines);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void SetActive_calls_back_only_when_active_in_hierarchy_changes()
    {
        var root = Tree();
        t.World.AddRoot(root);
        t.Frame();
        var b = root.Transform.Find("B")!.SceneObject;
        var c = root.Transform.Find("B/C")!.SceneObject;
        journal.Clear();

        c.SetActive(false);
        Assert.Equal(["c.Disable"], journal.Lines);
        journal.Clear();

        // B goes off: only B itself changes, C was off already.
        b.SetActive(false);
        Assert.Equal(["b.Disable"], journal.Lines);
        journal.Clear();

        // C switched on under an inactive parent: nothing changes in the hierarchy.
        c.SetActive(true);
        c.SetActive(true);
        Assert.Empty(journal.Lines);

        b.SetActive(true);
        Assert.Equal(["b.Enable", "c.Enable"], journal.Lines);
    }

    [Fact]
    public void Enabled_runs_enable_and_disable_and_a_disabled_behaviour_is_still_created()
    {
        var obj = new SceneObject("O");
        var p = Probe(obj, "p");
        // Disabled before it joins, so only OnCreate runs, and Start stays due until it is
        // enabled.
        p.Enabled = false;
        t.World.AddRoot(obj);
        t.Frame();
        Assert.Equal(["p.Create"], journal.Lines);
        Assert.False(p.IsActiveAndEnabled);

        p.Enabled = true;
        t.Frame();
        Assert.Equal(["p.Create", "p.Enable", "p.Start", "p.Update"], journal.Lines.Where(l => !l.EndsWith("Fixed", StringComparison.Ordinal) && !l.EndsWith("Late", StringComparison.Ordinal)));
        journal.Clear();
        p.Enabled = false;
        // Setting the same value again is no change, so one Disable is logged.
        p.Enabled = false;
        t.Frame();
        Assert.Equal(["p.Disable"], journal.Lines);
    }

    [Fact]
    public void Start_runs_once_and_only_while_active_and_enabled()
    {
        var obj = t.Root("O");
        var p = Probe(obj, "p");
        obj.SetActive(false);
        t.Frames(2);
        Assert.DoesNotContain("p.Start", journal.Lines);

        obj.SetActive(true);
        t.Frame();
        obj.SetActive(false);
        obj.SetActive(true);
        t.Frames(2);
        Assert.Single(journal.Lines, "p.Start");
        // One update in the first active frame and two in the last two frames; the inactive frames
        // add none, and toggling between frames costs none.
        Assert.Equal(2 + 1, p.Updates);
        Assert.True(journal.Lines.IndexOf("p.Start") < journal.Lines.IndexOf("p.Update"));
    }

    [Fact]
    public void A_method_may_run_before_OnCreate_and_activate_its_own_object()
    {
        var popup = new SceneObject("Popup");
        var p = popup.AddComponent<PopupProbe>();
        popup.SetActive(false);
        t.World.AddRoot(popup);
        Assert.False(p.WasCreated);

        // Open is called on an object whose OnCreate has not run. Activating the object runs
        // create and enable in the middle of Open, which then goes on with both done, so its own
        // step comes last.
        p.Open("hello");

        Assert.True(p.WasCreated);
        Assert.Equal("hello", p.Shown);
        Assert.Equal(["create", "enable", "open hello"], p.Steps);
    }

    [Fact]
    public void Objects_outside_a_world_run_no_callbacks_until_they_join_one()
    {
        var loose = new SceneObject("Loose");
        Probe(loose, "l");
        var world = t.Root("Root");
        Assert.Empty(journal.Lines);
        // Joining through a parent works like AddRoot: the callbacks run inside SetParent.
        loose.Transform.SetParent(world.Transform);
        Assert.Equal(["l.Create", "l.Enable"], journal.Lines);
        Assert.Same(t.World, loose.World);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_still_runs()
    {
        var obj = new SceneObject("O");
        // Added before p, so its exceptions come first and would keep p from running if they got
        // out.
        obj.AddComponent<ThrowingProbe>();
        var p = Probe(obj, "p");
        t.World.AddRoot(obj);
        t.Frame();
        Assert.Contains("p.Create", journal.Lines);
        Assert.Contains("p.Update", journal.Lines);
        Assert.True(t.Log.Contains("OnCreate of ThrowingProbe", Microsoft.Extensions.Logging.LogLevel.Error));
        // Either wording of the update failure is accepted.
        Assert.True(t.Log.Contains("OnUpdate", Microsoft.Extensions.Logging.LogLevel.Error) || t.Log.Contains("Update of ThrowingProbe"));
    }
}
