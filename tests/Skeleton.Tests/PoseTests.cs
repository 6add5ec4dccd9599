/*
 * Checks the pose arithmetic on TestSkeletons.ChainData, a small skeleton whose hand hangs from an
 * arm, without a world or components. Tests change bones, skins or colours, call
 * UpdateWorldTransform where positions matter, and compare with values worked out by hand. Draw
 * lists are built from the same skeleton to check order, colour and matrices. Most expected
 * numbers rest on the chain's setup pose, with the arm at x = 10 turned 90 degrees and the hand 10
 * along the arm.
 */
using System.Numerics;

namespace Halvane.Skeleton.Tests;

public class PoseTests
{
    /// <summary>
    /// The arm's origin is at (10, 0) and the hand lies 10 along the arm's x axis. At 90 degrees
    /// that gives (10, 10), at 0 degrees (20, 0) and at 180 degrees (0, 0). Arm scale 2 stretches
    /// the offset to 20, giving (30, 0), and skeleton scale -1 mirrors the first result to (-10,
    /// 10).
    /// </summary>
    [Theory]
    // arm rotation, arm scaleX, skeleton scaleX → hand origin in skeleton space
    [InlineData(90f, 1f, 1f, 10f, 10f)]
    [InlineData(0f, 1f, 1f, 20f, 0f)]
    [InlineData(180f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 2f, 1f, 30f, 0f)]
    [InlineData(90f, 1f, -1f, -10f, 10f)]
    public void World_transforms_follow_the_chain_parent_first(float armRotation, float armScale, float skeletonScaleX, float x, float y)
    {
        var skeleton = new Skeleton(TestSkeletons.ChainData());
        var arm = skeleton.FindBone("arm")!;
        arm.Rotation = armRotation;
        arm.ScaleX = armScale;
        skeleton.ScaleX = skeletonScaleX;

        skeleton.UpdateWorldTransform();

        var hand = skeleton.FindBone("hand")!.WorldPosition;
        Assert.Equal(x, hand.X, 3);
        Assert.Equal(y, hand.Y, 3);
    }

    [Fact]
    public void World_rotation_accumulates_down_the_chain()
    {
        var skeleton = new Skeleton(TestSkeletons.ChainData());
        skeleton.FindBone("hand")!.Rotation = 30f;
        skeleton.UpdateWorldTransform();
        // The arm's setup rotation of 90 plus the hand's 30 gives 120 degrees.
        Assert.Equal(120f, skeleton.FindBone("hand")!.WorldRotation, 3);
        // One unit along the hand's x axis adds (cos 120°, sin 120°) = (-0.5, 0.866) to the hand's
        // origin at (10, 10).
        Assert.Equal(new Vector2(9.5f, 10.866f), Round(skeleton.FindBone("hand")!.LocalToSkeleton(new Vector2(1f, 0f))));
    }

    [Fact]
    public void Setup_pose_restores_bones_slots_and_attachments()
    {
        var skeleton = new Skeleton(TestSkeletons.ChainData());
        var arm = skeleton.FindBone("arm")!;
        var hat = skeleton.FindSlot("hat")!;
        arm.X = 99;
        arm.Rotation = 1;
        hat.SetAttachment(null);
        hat.Color = Halvane.Engine.Color.Red;

        skeleton.SetToSetupPose();

        // The arm's setup values, which other expectations in this class also build on.
        Assert.Equal((10f, 90f), (arm.X, arm.Rotation));
        Assert.Equal("hat", hat.AttachmentName);
        Assert.Equal(Halvane.Engine.Color.White, hat.Color);
    }

    [Fact]
    public void Skin_change_swaps_attachments_and_falls_back_to_default()
    {
        var skeleton = new Skeleton(TestSkeletons.ChainData());
        var hat = skeleton.FindSlot("hat")!;
        var scarf = skeleton.FindSlot("scarf")!;
        var body = skeleton.FindSlot("body")!;
        Assert.Equal("Parts/hat_red", hat.Attachment!.ImagePath);
        Assert.Null(scarf.Attachment);

        skeleton.SetSkin("winter");
        // Sets the slots up again so that their setup attachments are looked up in the new skin.
        // The scarf was empty until now, so there was no shown attachment to swap.
        skeleton.SetSlotsToSetupPose();

        Assert.Equal("Parts/hat_wool", hat.Attachment!.ImagePath);
        Assert.Equal("Parts/scarf", scarf.Attachment!.ImagePath);
        Assert.Equal("Parts/body", body.Attachment!.ImagePath); // winter has no body: the default skin's shows

        // No slot reset follows this time. The change itself has to swap the hat by name and empty
        // the scarf, which the default skin does not define.
        skeleton.SetSkin("default");
        Assert.Equal("Parts/hat_red", hat.Attachment!.ImagePath);
        Assert.Null(scarf.Attachment);
    }

    [Theory]
    [InlineData("default", "hat:Parts/hat_red hat_off:Parts/hat_red")]
    [InlineData("winter", "hat:Parts/hat_wool hat_off:Parts/hat_red")] // the skin's own hat, not the default one it hides
    public void A_slot_lists_every_attachment_its_animations_can_name_as_the_lookup_finds_them(string skin, string expected)
    {
        var skeleton = new Skeleton(TestSkeletons.ChainData());
        skeleton.SetSkin(skin);
        var found = new List<SpriteAttachment>();

        skeleton.FindSlot("hat")!.CollectAttachments(found);

        // Sorted by name first, so the test does not depend on the order in which attachments are
        // collected. For winter, hat comes from the skin itself, while hat_off, which winter
        // lacks, falls back to the default skin.
        Assert.Equal(expected, string.Join(" ", found.OrderBy(a => a.Name, StringComparer.Ordinal).Select(a => $"{a.Name}:{a.ImagePath}")));
    }

    [Fact]
    public void Skin_change_shows_through_an_applied_state()
    {
        var (skeleton, state) = TestSkeletons.Playing("lift");
        TestSkeletons.Pose(skeleton, state, 0.1f);
        skeleton.SetSkin("winter");
        skeleton.SetSlotsToSetupPose();
        // Applying the state again must keep the new skin's hat. A state that held on to the
        // attachment from its earlier Apply would bring the red one back.
        state.Apply(skeleton);
        Assert.Equal("Parts/hat_wool", skeleton.FindSlot("hat")!.Attachment!.ImagePath);
    }

    [Fact]
    public void Skeleton_colour_multiplies_every_slot_in_the_draw_list()
    {
        var skeleton = new Skeleton(TestSkeletons.ChainData());
        skeleton.Alpha = 0.5f;
        var list = new SkeletonDrawList();

        list.Build(skeleton, System.Numerics.Matrix4x4.Identity);

        Assert.Equal(2, list.Items.Length); // body and hat; scarf has nothing in the default skin
        Assert.Equal("body", list.Items[0].Slot.Data.Name);
        // The body slot has an alpha of its own, 0xCC / 255 = 0.8, so it ends at 0.4. The hat slot
        // is fully opaque and ends at the skeleton's 0.5.
        Assert.Equal(0.5f * (0xCC / 255f), list.Items[0].Color.A, 4);
        Assert.Equal(0.5f, list.Items[1].Color.A, 4);

        // A fully transparent skeleton yields no items. Building into the same list also shows
        // that Build replaces the earlier contents and does not add to them.
        skeleton.Alpha = 0f;
        list.Build(skeleton, System.Numerics.Matrix4x4.Identity);
        Assert.Equal(0, list.Items.Length);
    }

    [Fact]
    public void Draw_matrix_is_bone_world_times_attachment_offset_times_object()
    {
        var skeleton = new Skeleton(TestSkeletons.ChainData());
        skeleton.UpdateWorldTransform();
        var list = new SkeletonDrawList();
        // The left factor applies first: scale by 0.01, then move by 5. In the other order the
        // offset would shrink to 0.05.
        var toWorld = Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);

        list.Build(skeleton, toWorld);

        // hat: sprite 100×50 centred 5 px up the hand's y axis; hand at (10,10) pointing up, so its y axis points left.
        Span<Vector3> c = stackalloc Vector3[4];
        list.Items[1].GetWorldCorners(c);
        // Corners 0 and 2 are opposite, so their mean is the centre. The hat's centre is 5 to the
        // left of the hand, at (5, 10), which becomes (5.05, 0.10) in the world.
        var centre = (c[0] + c[2]) * 0.5f;
        Assert.Equal(5f + 0.05f, centre.X, 4);
        Assert.Equal(0.10f, centre.Y, 4);
        Assert.Equal(0.5f, Vector3.Distance(c[0], c[1]), 4); // the sprite's 50 px height
        Assert.Equal(1.0f, Vector3.Distance(c[1], c[2]), 4); // its 100 px width
    }

    [Theory]
    [InlineData("skin")]
    [InlineData("animation")]
    [InlineData("queued")]
    [InlineData("duration")]
    public void Unknown_names_are_rejected_naming_the_name_and_the_skeleton(string what)
    {
        var data = TestSkeletons.ChainData();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        // Each case is only wrapped here and runs inside Assert.Throws. The queued case uses an
        // empty second track and must be refused when it is added, not when its turn comes.
        Action act = what switch
        {
            "skin" => () => skeleton.SetSkin("summer"),
            "animation" => () => state.SetAnimation(0, "summer", true),
            "queued" => () => state.AddAnimation(1, "summer", true),
            _ => () => data.GetAnimationDuration("summer"),
        };
        var e = Assert.Throws<SkeletonException>(act);
        Assert.Contains("'summer'", e.Message, StringComparison.Ordinal);
        Assert.Contains("'chain'", e.Message, StringComparison.Ordinal);
        // A refused skin change must leave the previous skin in place. In the other cases the skin
        // is not touched at all.
        Assert.Equal("default", skeleton.Skin.Name);
    }

    /// <summary>
    /// Rounds to three decimals, so vectors can be compared with plain equality in spite of
    /// floating-point error.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
