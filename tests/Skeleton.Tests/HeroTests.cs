/*
 * Checks the sample hero's real content, loaded through the host's resources after
 * SkeletonResources.Register. The tests cover what the file must contain, that its sprites outlive
 * an unload, and that each listed animation keeps the bones within bounds. They depend on names in
 * the hero's files, so renaming something there breaks them.
 */
using Halvane.Testing;

namespace Halvane.Skeleton.Tests;

public class HeroTests
{
    /// <summary>
    /// Names the hero's file has to define. The load test looks each one up and the frame test
    /// plays each one, so an addition here is covered by both.
    /// </summary>
    private static readonly string[] Animations =
    [
        "idle", "walk", "happy", "scared",
        "general/stand_thinking1", "general/stand_thinking2",
        "general/win3", "general/win5", "general/win6", "general/win7",
    ];

    [Fact]
    public void Sample_hero_loads_through_resources_with_every_animation_and_both_skins()
    {
        using var host = TestHost.Create();
        SkeletonResources.Register(host.World.Resources);

        var data = host.World.Resources.Load<SkeletonData>("Characters/Hero/hero");

        Assert.NotNull(data);
        Assert.True(data.Bones.Count >= 10);
        foreach (var name in Animations)
        {
            // The pattern fails for a missing animation (null) as well as for one with zero
            // length.
            Assert.True(data.FindAnimation(name) is { Duration: > 0f }, $"missing animation {name}");
        }
        Assert.Contains("default", data.SkinNames);
        Assert.Contains("winter", data.SkinNames);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
        var skeleton = new Skeleton(data);
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment != null) Assert.NotNull(slot.Attachment.Sprite);
        }
        // A second load returns the cached instance, so skeletons made from it share one set of
        // data.
        Assert.Same(data, host.World.Resources.Load<SkeletonData>("Characters/Hero/hero"));
    }

    [Theory]
    [InlineData("eyes", "eyes_wide")]
    [InlineData("mouth", "mouth_o")]
    [InlineData("hat", "hat")]
    public void Attachments_swapped_in_later_survive_unloading_while_no_instance_is_live(string slot, string attachment)
    {
        using var host = TestHost.Create();
        SkeletonResources.Register(host.World.Resources);
        var data = host.World.Resources.Load<SkeletonData>("Characters/Hero/hero")!;

        // A level start unloads before (or after) the hero of the next level exists; the cached data stays shared.
        host.World.Resources.UnloadUnused();

        var again = host.World.Resources.Load<SkeletonData>("Characters/Hero/hero")!;
        Assert.Same(data, again);
        int index = data.FindSlot(slot)!.Index;
        // Looks the attachment up by slot index and name, as a swap during play would, whether or
        // not the slot shows it at the start.
        var sprite = new Skeleton(again).FindAttachment(index, attachment)?.Sprite;
        Assert.NotNull(sprite);
        // The sprite object could outlive its image, so the handle is checked too: it must still
        // be there after the unload.
        Assert.NotNull(sprite.Handle);
    }

    [Fact]
    public void Every_hero_animation_poses_without_leaving_the_frame()
    {
        using var host = TestHost.Create();
        SkeletonResources.Register(host.World.Resources);
        var data = host.World.Resources.Load<SkeletonData>("Characters/Hero/hero")!;
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        foreach (var name in Animations)
        {
            // With no mix time the previous animation does not blend in, so a failure belongs to
            // the animation named in the message.
            state.SetAnimation(0, name, true).MixDuration = 0f;
            // 40 steps of 0.05 s cover 2 s of each looping animation.
            for (int i = 0; i < 40; i++)
            {
                state.Update(0.05f);
                state.Apply(skeleton);
                // Has to follow Apply: Apply sets the bones' local values, and WorldPosition
                // reflects them only after this call.
                skeleton.UpdateWorldTransform();
                foreach (var bone in skeleton.Bones)
                {
                    var p = bone.WorldPosition;
                    // The limits are in the skeleton's own units, with no object transform
                    // applied. A Y that is not a number fails as well, because comparisons with
                    // NaN are false.
                    Assert.True(float.IsFinite(p.X) && MathF.Abs(p.X) < 400f && p.Y > -100f && p.Y < 1000f, $"{name}: {bone.Data.Name} at {p}");
                }
            }
        }
    }
}
