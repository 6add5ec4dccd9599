using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>One slot of a skeleton instance: its colour and the attachment it shows.</summary>
public sealed class Slot
{
    private readonly Skeleton skeleton;
    private int resolvedSkinVersion = -1;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        this.skeleton = skeleton;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }

    /// <summary>The slot's colour, multiplied with the skeleton's colour when drawn.</summary>
    public Color Color { get; set; }

    /// <summary>Name of the attachment shown, or null for none.</summary>
    public string? AttachmentName { get; private set; }

    /// <summary>The attachment shown: the active skin's of that name, else the default skin's, else none.</summary>
    public SpriteAttachment? Attachment { get; private set; }

    /// <summary>Shows the attachment of that name (looked up in the skin) or nothing for null.</summary>
    public void SetAttachment(string? name)
    {
        // Same name and same skin: nothing to look up (this runs for every slot on every apply).
        if (ReferenceEquals(name, AttachmentName) && resolvedSkinVersion == skeleton.SkinVersion) return;
        AttachmentName = name;
        resolvedSkinVersion = skeleton.SkinVersion;
        Attachment = name == null ? null : skeleton.FindAttachment(Data.Index, name);
    }

    /// <summary>
    /// Adds every attachment the slot can be given by name to <paramref name="into"/> (the skin's, then the default
    /// skin's of other names, as <see cref="SetAttachment"/> looks them up): what an animation may swap in.
    /// </summary>
    public void CollectAttachments(List<SpriteAttachment> into)
    {
        skeleton.Skin.CollectAttachments(Data.Index, into);
        if (!ReferenceEquals(skeleton.Skin, skeleton.Data.DefaultSkin))
            skeleton.Data.DefaultSkin.CollectAttachments(Data.Index, into);
    }

    /// <summary>Resets colour and attachment to the setup values.</summary>
    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.AttachmentName);
    }
}
