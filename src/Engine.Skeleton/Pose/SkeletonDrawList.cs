using System.Numerics;
using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>The pictures a posed skeleton shows, in draw order, rebuilt into the same buffer every frame. Its items
/// name the pictures of the skeleton's own attachments, which the scan for unused art finds through the skeleton, so it
/// passes over the list (reading its structs would box each one).</summary>
[HoldsNoAssets]
public sealed class SkeletonDrawList
{
    private SkeletonDrawItem[] items = [];
    private int count;

    /// <summary>The items of the last build, back to front.</summary>
    public ReadOnlySpan<SkeletonDrawItem> Items => items.AsSpan(0, count);

    /// <summary>
    /// Collects every visible slot of <paramref name="skeleton"/> (attachment with a sprite, colour not fully transparent).
    /// <paramref name="skeletonToWorld"/> maps skeleton pixels to the space the picture is drawn in.
    /// </summary>
    public void Build(Skeleton skeleton, in Matrix4x4 skeletonToWorld) => Build(skeleton, skeletonToWorld, Color.White);

    /// <summary>As <see cref="Build(Skeleton, in Matrix4x4)"/>, with every colour also multiplied by <paramref name="tint"/> (a component's colour).</summary>
    public void Build(Skeleton skeleton, in Matrix4x4 skeletonToWorld, Color tint)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        var slots = skeleton.SlotArray;
        if (items.Length < slots.Length) items = new SkeletonDrawItem[slots.Length];
        count = 0;
        Color k = skeleton.Color;
        tint = new Color(tint.R * k.R, tint.G * k.G, tint.B * k.B, tint.A * k.A);
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var att = slot.Attachment;
            if (att?.Sprite is not { } sprite) continue;
            Color sc = slot.Color;
            var color = new Color(tint.R * sc.R, tint.G * sc.G, tint.B * sc.B, tint.A * sc.A);
            if (color.A <= 0f) continue;
            var m = att.QuadToBone * slot.Bone.World;
            items[count++] = new SkeletonDrawItem(slot, att, sprite, new Matrix4x4(m) * skeletonToWorld, color);
        }
    }
}
