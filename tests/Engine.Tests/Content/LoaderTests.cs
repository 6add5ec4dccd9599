/*
 * Checks what good content files turn into once loaded: field values, references, listener calls,
 * nested templates and data assets. Most tests load the fixtures through a TestHost and look
 * objects up by path, with Scenes/AllKinds serving several of them. The tests about changing files
 * write their own temporary folder instead, since they rewrite a template between loads. Two ideas
 * recur: a reference must point into the copy it belongs to and never into the shared prototype,
 * and a load must give the file as it stands at that moment.
 */
using System.Numerics;
using Halvane.Engine.Tests.Content.Twins.B;
using Halvane.Testing;
using Xunit;

namespace Halvane.Engine.Tests.Content;

public sealed class LoaderTests
{
    private const string Fixtures = "Content/Fixtures";

    [Fact]
    public void A_scene_writes_every_value_kind()
    {
        using var host = TestHost.Create(Fixtures);

        var roots = host.LoadScene("Scenes/AllKinds");

        Assert.Equal(["Holder", "Canvas", "Later"], roots.Select(r => r.Name));
        var holder = host.Find("Holder");
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.LocalPosition);
        // Angles are in degrees and compared to three decimals, since rotation arithmetic in
        // floats seldom gives exactly 90.
        Assert.Equal(90f, holder.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 2), holder.Transform.LocalScale);
        Assert.Equal("Player", holder.Tag);
        Assert.Equal(5, holder.Layer);

        var p = host.Get<Probe>("Holder");
        Assert.Equal(7, p.count);
        Assert.Equal(2.5f, p.speed);
        Assert.Equal(123456789012L, p.big);
        Assert.Equal(255, p.small);
        Assert.True(p.flag);
        Assert.Equal("Hello: world", p.label);
        Assert.Null(p.nothing);
        Assert.Equal(ProbeMood.Happy, p.mood);
        Assert.Equal(new Vector2(1, 2), p.offset);
        Assert.Equal(new Vector3(1, 2, 3), p.point);
        // Turning the X axis by 90 degrees about Z brings it onto Y, so Y is 1 and 1 * 90 = 90. A
        // turn the other way would give -90, so the direction is checked too.
        Assert.Equal(90f, Vector3.Transform(Vector3.UnitX, p.turn).Y * 90f, 3);
        // Alpha is kept as a fraction: 128 of 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(new Color(0, 1, 0, 1), p.tint2);
        Assert.Equal([1, 2, 3], p.numbers);
        Assert.Equal(["a", "b"], p.names);
        Assert.Equal(3, p.inner!.amount);
        Assert.Equal("default caption", p.inner.caption);
        Assert.Equal(4f, p.spot.x);
        Assert.Equal(9f, p.spot.y);
        Assert.Equal([1, 2], p.others.Select(o => o.amount));
        Assert.Equal("two", p.others[1].caption);
        Assert.Equal(11, p.Hidden);

        var child = host.Find("Holder/Child");
        var target = host.Get<ProbeTarget>("Holder/Child");
        // The same child is reached as an object, as its exact component type and through a more
        // general field, and each has to be the very instance in the scene, not an equal copy.
        Assert.Same(child, p.target);
        Assert.Same(target, p.targetProbe);
        Assert.Same(target, p.anyBehaviour);
        Assert.Same(host.Find("Canvas/Panel").Transform, p.targetTransform);
        Assert.False(target.Enabled);

        Assert.NotNull(p.sprite);
        Assert.Equal(64f, p.sprite.Width);
        Assert.Equal("Item", p.template!.Root.Name);
        // The template's root is a prototype that belongs to no world, so it takes no part in the
        // frames until it is instantiated.
        Assert.Null(p.template.Root.World);
        Assert.Equal(120, p.data!.coins);

        var panel = host.Find("Canvas/Panel").RectTransform!;
        Assert.Equal(new Vector2(0, 0), panel.AnchorMin);
        Assert.Equal(new Vector2(1, 0.5f), panel.AnchorMax);
        Assert.Equal(new Vector2(0, 1), panel.Pivot);
        Assert.Equal(new Vector2(10, 20), panel.AnchoredPosition);
        Assert.Equal(new Vector2(-20, 40), panel.SizeDelta);
        // A RectTransform is found under the Canvas, while the plain Holder root has none.
        Assert.Null(host.Find("Holder").RectTransform);
    }

    [Fact]
    public void Listener_calls_are_bound_at_load_and_run_in_order()
    {
        using var host = TestHost.Create(Fixtures);
        host.LoadScene("Scenes/AllKinds");
        var p = host.Get<Probe>("Holder");
        var target = host.Get<ProbeTarget>("Holder/Child");

        // No frame has run since the load, so the calls must already be bound to their targets
        // when this fires.
        p.onFire.Invoke();

        Assert.Equal(1, target.hits);
        Assert.Equal(5, target.total);
        Assert.Equal("hi", target.lastText);
        Assert.Same(host.Find("Canvas"), target.lastObject);
        // Later is the last root and comes after the Holder whose listener switches it off, so
        // listeners can only be bound once the whole scene has been built.
        Assert.False(host.Find("Later").ActiveSelf);
    }

    [Fact]
    public void A_template_child_gets_its_overrides_and_references_into_its_own_copy()
    {
        using var host = TestHost.Create(Fixtures);
        host.LoadScene("Scenes/AllKinds");

        var item = host.Find("Holder/ItemA");
        var label = host.Get<Probe>("Holder/ItemA/Label");

        Assert.False(item.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), item.Transform.LocalPosition);
        // The label's references lead to the ItemA it sits in. If they led to the prototype, the
        // Invoke below would raise the prototype's hits and leave this item's at 0.
        Assert.Same(item, label.target);
        Assert.Same(item.GetComponent<ProbeTarget>(), label.targetProbe);
        label.onFire.Invoke();
        Assert.Equal(1, item.GetComponent<ProbeTarget>()!.hits);
        // The template the Probe field holds is the untouched prototype.
        Assert.Equal(0, host.Get<Probe>("Holder").template!.Root.GetComponent<ProbeTarget>()!.hits);
    }

    [Fact]
    public void Instances_of_a_loaded_template_reference_themselves_not_the_prototype()
    {
        using var host = TestHost.Create(Fixtures);
        var template = host.LoadTemplate("UI/Panel");

        var first = host.World.Instantiate(template, null);
        var second = host.World.Instantiate(template, null);

        Assert.Equal(new Vector2(300, 200), first.RectTransform!.SizeDelta);
        var firstInner = first.Transform.Find("Inner")!.SceneObject;
        var secondInner = second.Transform.Find("Inner")!.SceneObject;
        // Each label must point to the Inner of its own instance. If cloning kept the prototype's
        // references, both labels would share one target and neither of these checks would hold.
        Assert.Same(firstInner, firstInner.Transform.Find("Label")!.GetComponent<Probe>()!.target);
        Assert.Same(secondInner, secondInner.Transform.Find("Label")!.GetComponent<Probe>()!.target);
        Assert.NotSame(firstInner, secondInner);
    }

    [Fact]
    public void A_data_asset_maps_its_top_level_fields()
    {
        using var host = TestHost.Create(Fixtures);

        var data = host.World.Resources.Load<ProbeData>("Data/Settings");

        Assert.NotNull(data);
        Assert.Equal(120, data.coins);
        Assert.Equal(1.5f, data.speed);
        Assert.Equal(["north", "south"], data.names);
        Assert.Equal(new Color(0, 1, 0, 1), data.tint);
        Assert.Equal(32f, data.icon!.Height);
        Assert.Equal(42, data.Secret);
    }

    [Fact]
    public void A_full_type_name_picks_one_of_two_same_named_components()
    {
        using var host = TestHost.Create(Fixtures);

        host.LoadScene("Scenes/FullName");

        // Twin means the one in Twins.B here, through the using above. The short name alone is
        // refused as ambiguous, so the scene has to give the full one.
        Assert.Equal(2, host.Get<Twin>("A").b);
    }

    [Fact]
    public void A_template_read_ahead_loads_as_the_file_stands_when_it_is_loaded()
    {
        string root = Path.Combine(Path.GetTempPath(), "halvane-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "UI"));
        string file = Path.Combine(root, "UI", "Ahead.yaml");
        try
        {
            using var host = TestHost.Create(root);
            // The parsed files are kept in static state shared by the process, so it is emptied
            // first to make the counts below those of this test alone.
            ParsedYaml.ForgetInMemory();
            File.WriteAllText(file, "name: Ahead\nchildren:\n  - name: Child\n");
            host.World.Resources.ReadAhead("UI/Ahead");
            // The parse happens on another thread, so the count is polled for up to ten seconds.
            // It falls back to 0 after the Load, because the load takes the prepared parse with
            // it.
            Assert.True(SpinWait.SpinUntil(() => ParsedYaml.Prepared == 1, TimeSpan.FromSeconds(10)));
            var ahead = host.World.Resources.Load<Template>("UI/Ahead")!;
            Assert.Equal("Ahead", ahead.Root.Name);
            Assert.Equal(1, ahead.Root.Transform.ChildCount);
            Assert.Equal(0, ParsedYaml.Prepared);

            // Changed after the read-ahead: the load reads the new text, and reports its fault with its line.
            host.World.Resources.ReadAhead("UI/Ahead");
            Assert.True(SpinWait.SpinUntil(() => ParsedYaml.Prepared == 1, TimeSpan.FromSeconds(10)));
            // The bracket is left open, so the new text cannot parse. Using the older prepared
            // parse would give a good template here instead of null.
            File.WriteAllText(file, "name: Changed\nchildren: [broken\n");
            Assert.Null(host.World.Resources.Load<Template>("UI/Ahead"));
            Assert.True(host.Log.Contains("UI/Ahead.yaml:"));

            // Paths out of the content folder and missing files are passed over.
            ParsedYaml.ForgetInMemory();
            host.World.Resources.ReadAhead("../outside");
            host.World.Resources.ReadAhead("UI/Missing");
            // Nothing signals that a read-ahead was passed over, so a short wait gives a wrong one
            // time to show in the count.
            Thread.Sleep(50);
            Assert.Equal(0, ParsedYaml.Prepared);
        }
        finally
        {
            // Runs even when a check fails, so that no prepared parse is left behind for other
            // tests in the process.
            ParsedYaml.ForgetInMemory();
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_template_is_read_again_after_it_changes_on_disk()
    {
        string root = Path.Combine(Path.GetTempPath(), "halvane-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "UI"));
        string file = Path.Combine(root, "UI", "Changing.yaml");
        try
        {
            using var host = TestHost.Create(root);
            File.WriteAllText(file, "name: Before\n");
            Assert.Equal("Before", host.World.Resources.Load<Template>("UI/Changing")!.Root.Name);

            // The new text is longer than the old, 36 characters against 13, so the change shows
            // in the file's size even if both writes get the same timestamp.
            File.WriteAllText(file, "name: After\nchildren:\n  - name: New\n");
            var again = host.World.Resources.Load<Template>("UI/Changing")!;

            Assert.Equal("After", again.Root.Name);
            Assert.Equal(1, again.Root.Transform.ChildCount);

            File.WriteAllText(file, "name: [broken\n");
            // A file that has become broken must give null, and not the last good version that was
            // loaded.
            Assert.Null(host.World.Resources.Load<Template>("UI/Changing"));
            Assert.True(host.Log.Contains("UI/Changing.yaml:"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Objects_of_a_loaded_scene_run_their_lifecycle_in_the_world()
    {
        using var host = TestHost.Create(Fixtures);

        host.LoadScene("Scenes/AllKinds");
        host.Step();

        Assert.Same(host.World, host.Find("Holder/Child").World);
        Assert.True(host.Get<Probe>("Holder").IsActiveAndEnabled);
        // The label itself was not switched off; its parent ItemA was, and a component counts as
        // active only when the objects above it are active too.
        Assert.False(host.Get<Probe>("Holder/ItemA/Label").IsActiveAndEnabled);
    }
}
