using System.Numerics;
using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>One posed instance of a <see cref="SkeletonData"/>: bones, slots, skin and an overall colour.</summary>
public sealed class Skeleton
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;

    /// <summary>Creates an instance in the setup pose with the default skin.</summary>
    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        bones = new Bone[data.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.Bones[i];
            bones[i] = new Bone(bd, bd.Parent == null ? null : bones[bd.Parent.Index]);
        }
        slots = new Slot[data.Slots.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            var sd = data.Slots[i];
            slots[i] = new Slot(sd, bones[sd.Bone.Index], this);
        }
        Skin = data.DefaultSkin;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Bones, parents before children.</summary>
    public IReadOnlyList<Bone> Bones => bones;

    /// <summary>Slots in draw order, back to front.</summary>
    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>The active skin; attachments it lacks come from the default skin.</summary>
    public Skin Skin { get; private set; }

    /// <summary>Tint multiplied into every slot's colour; its alpha fades the whole skeleton.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Shortcut for the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Scale of the whole skeleton; −1 on an axis mirrors it.</summary>
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    internal Bone[] BoneArray => bones;
    internal Slot[] SlotArray => slots;

    // Bumped on every skin change so slots know to look their attachment up again.
    internal int SkinVersion { get; private set; }

    /// <summary>Makes the named skin active; throws <see cref="SkeletonException"/> naming the skin and skeleton if absent.</summary>
    public void SetSkin(string name)
    {
        var skin = Data.GetSkin(name);
        if (ReferenceEquals(skin, Skin)) return;
        Skin = skin;
        SkinVersion++;
        // Shown attachments switch to the new skin's parts of the same name at once.
        for (int i = 0; i < slots.Length; i++) slots[i].SetAttachment(slots[i].AttachmentName);
    }

    /// <summary>The slot's attachment of that name in the active skin, else the default skin, else null.</summary>
    public SpriteAttachment? FindAttachment(int slotIndex, string name) =>
        Skin.Get(slotIndex, name) ?? (ReferenceEquals(Skin, Data.DefaultSkin) ? null : Data.DefaultSkin.Get(slotIndex, name));

    /// <summary>Resets bones and slots to the setup pose.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Resets every bone's local transform to the setup pose.</summary>
    public void SetBonesToSetupPose()
    {
        for (int i = 0; i < bones.Length; i++) bones[i].SetToSetupPose();
    }

    /// <summary>Resets every slot's colour and attachment to the setup pose (attachments from the active skin).</summary>
    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < slots.Length; i++) slots[i].SetToSetupPose();
    }

    /// <summary>Computes every bone's skeleton-space transform, parents first.</summary>
    public void UpdateWorldTransform()
    {
        var rootParent = Matrix3x2.CreateScale(ScaleX, ScaleY);
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b.Parent == null) b.UpdateWorld(rootParent);
            else
            {
                var pw = b.Parent.World;
                b.UpdateWorld(pw);
            }
        }
    }

    /// <summary>The bone of that name, or null.</summary>
    public Bone? FindBone(string name)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i].Data.Name == name) return bones[i];
        }
        return null;
    }

    /// <summary>The slot of that name, or null.</summary>
    public Slot? FindSlot(string name)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Data.Name == name) return slots[i];
        }
        return null;
    }
}
