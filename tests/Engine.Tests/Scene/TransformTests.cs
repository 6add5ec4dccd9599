/*
 * Checks the transform hierarchy: how local position, rotation and scale combine with those of the
 * parents into world values, and how parenting, sibling order and name lookup behave. Angles are
 * in degrees. t.Root gives an object that is already in the world, while new SceneObject gives a
 * loose one that SetParent brings under it. Positions are compared through Near, because the
 * matrix and quaternion arithmetic rounds.
 */
using System.Numerics;
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Passes when the points are closer than the tolerance. A NaN coordinate fails, because the
    /// comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the last row the local (2, 1) is scaled by 0.5 to (1, 0.5), turned 180 degrees to (-1,
    /// -0.5) and moved by the parent's (1, 0), which gives (0, -0.5).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 0f, 3f, 0f)]      // plain offset
    [InlineData(90f, 1f, 2f, 0f, 1f, 2f)]     // rotated parent turns the child's offset
    [InlineData(0f, 2f, 2f, 0f, 5f, 0f)]      // scaled parent stretches it
    [InlineData(180f, 0.5f, 2f, 1f, 0f, -0.5f)]
    public void World_position_follows_the_parent(float parentZ, float parentScale, float localX, float localY, float worldX, float worldY)
    {
        var parent = t.Root("P");
        parent.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, parentZ);
        parent.Transform.LocalScale = new Vector3(parentScale);
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(localX, localY, 0f);

        Near(new Vector3(worldX, worldY, 0f), child.Transform.Position);
        Near(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));
        Assert.Equal(parentScale, child.Transform.LossyScale.X, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 120f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 270f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var tr = t.Root("O").Transform;
        tr.LocalEulerAngles = new Vector3(x, y, z);
        var back = tr.LocalEulerAngles;
        // Different angles can describe the same rotation, so the angles read back are turned into
        // a quaternion and compared as a rotation, not number by number. Y is the yaw, X the pitch
        // and Z the roll.
        var again = Quaternion.CreateFromYawPitchRoll(back.Y * MathF.PI / 180f, back.X * MathF.PI / 180f, back.Z * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so it is the absolute value of the
        // dot product that must be close to 1.
        Assert.True(MathF.Abs(Quaternion.Dot(again, tr.LocalRotation)) > 0.9999f, $"{back} does not give the same rotation");
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
    }

    [Fact]
    public void Z_rotation_turns_counter_clockwise_in_y_up_space()
    {
        var tr = t.Root("O").Transform;
        tr.EulerAngles = new Vector3(0f, 0f, 90f);
        Near(new Vector3(0f, 1f, 0f), tr.TransformPoint(Vector3.UnitX));
    }

    [Fact]
    public void World_rotation_composes_with_the_parent()
    {
        var parent = t.Root("P").Transform;
        parent.EulerAngles = new Vector3(0f, 0f, 30f);
        var child = new SceneObject("C").Transform;
        child.SetParent(parent, keepWorld: false);
        child.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        Assert.Equal(70f, child.EulerAngles.Z, 2);
        // Setting the world angle works back through the parent, 100 - 30 = 70, where the reading
        // above went forward, 30 + 40 = 70.
        child.EulerAngles = new Vector3(0f, 0f, 100f);
        Assert.Equal(70f, child.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void SetParent_keeps_world_placement_or_local_values_as_asked()
    {
        var a = t.Root("A").Transform;
        a.LocalPosition = new Vector3(10f, 0f, 0f);
        a.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        a.LocalScale = new Vector3(2f);
        var c = t.Root("C").Transform;
        c.LocalPosition = new Vector3(1f, 2f, 0f);
        c.LocalEulerAngles = new Vector3(0f, 0f, 10f);

        // Keeping the world placement means rewriting the local values: under a parent scaled by
        // 2, the local scale has to become 0.5 for the world scale to stay 1.
        c.SetParent(a, keepWorld: true);
        Near(new Vector3(1f, 2f, 0f), c.Position);
        Assert.Equal(10f, c.EulerAngles.Z, 2);
        Assert.Equal(1f, c.LossyScale.X, 3);

        var d = t.Root("D").Transform;
        d.LocalPosition = new Vector3(1f, 2f, 0f);
        d.SetParent(a, keepWorld: false);
        Near(new Vector3(1f, 2f, 0f), d.LocalPosition);
        // The local (1, 2) is doubled to (2, 4), turned 90 degrees to (-4, 2) and moved by (10,
        // 0), which gives (6, 2).
        Near(new Vector3(6f, 2f, 0f), d.Position);

        // Without a parent the object becomes a root of the world again.
        d.SetParent(null, keepWorld: true);
        Near(new Vector3(6f, 2f, 0f), d.Position);
        Assert.Contains(d.SceneObject, t.World.Roots);
    }

    [Fact]
    public void Cached_world_matrices_follow_changes_anywhere_above()
    {
        var a = t.Root("A").Transform;
        var b = new SceneObject("B").Transform;
        var c = new SceneObject("C").Transform;
        b.SetParent(a);
        c.SetParent(b);
        c.LocalPosition = new Vector3(1f, 0f, 0f);
        // The reads between the changes matter: each can leave a cached matrix behind, and a
        // change higher up that failed to invalidate it would show in the next read.
        Near(new Vector3(1f, 0f, 0f), c.Position);

        a.LocalPosition = new Vector3(0f, 5f, 0f);
        Near(new Vector3(1f, 5f, 0f), c.Position);
        b.LocalScale = new Vector3(3f);
        Near(new Vector3(3f, 5f, 0f), c.Position);
        // Undoes the chain from the top: (3, 0) less a's (0, 5) is (3, -5), divided by b's scale
        // of 3 is (1, -5/3), less c's own (1, 0) is (0, -5/3).
        Near(new Vector3(0f, -5f / 3f, 0f), c.InverseTransformPoint(new Vector3(3f, 0f, 0f)));
        a.LocalPosition = Vector3.Zero;
        Near(Vector3.Zero, c.InverseTransformPoint(new Vector3(3f, 0f, 0f)));

        var moved = new SceneObject("Moved").Transform;
        moved.LocalPosition = new Vector3(1f, 1f, 0f);
        // The value is discarded; the read is there to have the world position worked out while
        // the object has no parent. SetParent must then drop that result, so that (1, 1) becomes
        // (3, 3) under b's scale.
        _ = moved.Position;
        moved.SetParent(b, keepWorld: false);
        Near(new Vector3(3f, 3f, 0f), moved.Position);
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed()
    {
        var p = t.Root("P").Transform;
        var kids = Enumerable.Range(0, 4).Select(i => new SceneObject("K" + i).Transform).ToArray();
        foreach (var k in kids)
        {
            k.SetParent(p);
        }
        // From K0 K1 K2 K3 the steps give K3 K0 K1 K2, then K3 K1 K2 K0. Index 99 is past the end
        // and is taken as the last place, which gives K3 K2 K0 K1.
        kids[3].SetAsFirstSibling();
        kids[0].SetAsLastSibling();
        kids[1].SetSiblingIndex(99);
        Assert.Equal(["K3", "K2", "K0", "K1"], Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i).SceneObject.Name));
        Assert.Equal(1, kids[2].GetSiblingIndex());

        var second = t.Root("Second").Transform;
        // Roots have a sibling order as well, the order of World.Roots, so P moves to index 1.
        second.SetAsFirstSibling();
        Assert.Same(second.SceneObject, t.World.Roots[0]);
        Assert.Equal(1, p.GetSiblingIndex());
    }

    [Fact]
    public void Find_and_paths_walk_names()
    {
        var root = t.Root("Root");
        var a = new SceneObject("A");
        a.Transform.SetParent(root.Transform);
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        // A path given to Transform.Find starts below that transform, while World.Find and Path
        // include the root's own name. A name that is not there gives null.
        Assert.Same(b.Transform, root.Transform.Find("A/B"));
        Assert.Null(root.Transform.Find("A/C"));
        Assert.Equal("Root/A/B", b.Path);
        Assert.Same(b, t.World.Find("Root/A/B"));
        Assert.Same(root, t.World.Find("Root"));
        Assert.Null(t.World.Find("Nope/A"));
        Assert.Same(root.Transform, b.Transform.Root);
    }

    [Fact]
    public void An_object_cannot_be_put_under_its_own_descendant()
    {
        var a = t.Root("A").Transform;
        var b = new SceneObject("B").Transform;
        b.SetParent(a);
        // This would close a loop, so it is refused with a log entry instead of an exception, and
        // the links made before stay as they were.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.True(t.Log.Contains("inside it"));
    }
}
