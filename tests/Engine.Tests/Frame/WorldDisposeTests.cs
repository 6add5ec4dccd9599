/*
 * Checks what World.Dispose does to a live scene by comparing the order of the lines that probes
 * write to a shared journal. Node builds the objects, each with a TeardownProbe that journals
 * under the object's name. The tests clear or snapshot the journal around the teardown, so that
 * setup lines do not blur the result. The cases cover the order, a failing callback, repeated
 * disposal and a second world that is current.
 */
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class WorldDisposeTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly Journal journal = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The object joins the scene before its probe is added, and the probe gets its journal and
    /// label only after AddComponent returns, so nothing it does during that call can carry them.
    /// </summary>
    private SceneObject Node(string name, SceneObject? parent, bool failOnDisable = false)
    {
        var o = new SceneObject(name);
        if (parent == null)
        {
            t.World.AddRoot(o);
        }
        else
        {
            o.Transform.SetParent(parent.Transform);
        }
        var p = o.AddComponent<TeardownProbe>();
        p.Journal = journal;
        p.Label = name;
        p.FailOnDisable = failOnDisable;
        return o;
    }

    private string[] Teardown() => journal.Lines.Where(l => !l.EndsWith(".Beat", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Disposing_tears_every_root_down_children_first_and_stops_routines_and_delayed_calls()
    {
        var a = Node("A", null);
        var b = Node("B", a);
        Node("C", b);
        Node("D", a);
        var bProbe = b.GetComponent<TeardownProbe>()!;
        var e = Node("E", null);
        var off = Node("Off", e);
        t.World.AddSystem(new RecordingSystem(journal, "system"), FramePhase.EndOfFrame);
        t.Frames(3);
        // Off is deactivated before the journal is cleared, so its routine and disable lines are
        // gone and the dispose adds just Off.Destroy for it.
        off.SetActive(false);
        journal.Clear();

        t.World.Dispose();

        Assert.Equal(
            ["C.RoutineEnded", "C.Disable", "C.Destroy", "B.RoutineEnded", "B.Disable", "B.Destroy",
             "D.RoutineEnded", "D.Disable", "D.Destroy", "A.RoutineEnded", "A.Disable", "A.Destroy",
             "Off.Destroy", "E.RoutineEnded", "E.Disable", "E.Destroy"],
            journal.Lines);
        Assert.Null(World.Current);
        Assert.Empty(t.World.Roots);
        Assert.True(a.IsDestroyed && off.IsDestroyed && e.IsDestroyed);
        Assert.Same(t.World, bProbe.SeenOnDestroy);

        // Nothing of the old scene runs again, not even through a frame asked of the ended world.
        journal.Clear();
        t.Frames(5);
        Assert.Empty(journal.Lines);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_teardown_goes_on()
    {
        var a = Node("A", null);
        Node("B", a, failOnDisable: true);
        Node("C", null);
        t.Frame();
        journal.Clear();

        t.World.Dispose();

        Assert.Equal(["B.RoutineEnded", "B.Disable", "B.Destroy", "A.RoutineEnded", "A.Disable", "A.Destroy", "C.RoutineEnded", "C.Disable", "C.Destroy"], Teardown());
        Assert.True(t.Log.Contains("OnDisable of TeardownProbe", LogLevel.Error));
        Assert.Null(World.Current);
    }

    [Fact]
    public void A_scene_destroyed_before_the_dispose_is_torn_down_once()
    {
        var a = Node("A", null);
        Node("B", a);
        t.Frame();
        foreach (var root in t.World.Roots.ToArray())
        {
            t.World.Destroy(root);
        }
        t.Frame();
        // The frame after Destroy has carried out the destruction, so this snapshot already holds
        // the whole teardown. The two disposals below must add nothing to it.
        var once = Teardown();

        t.World.Dispose();
        t.World.Dispose();

        Assert.Equal(once, Teardown());
        Assert.Single(journal.Lines, "A.Destroy");
    }

    [Fact]
    public void Disposing_an_older_world_leaves_the_newer_one_current()
    {
        Node("A", null);
        // Creating the second world makes it current, so disposing the first must not clear
        // World.Current.
        using var newer = new TestWorld();

        t.World.Dispose();

        Assert.Same(newer.World, World.Current);
        Assert.Contains("A.Destroy", journal.Lines);
    }
}
