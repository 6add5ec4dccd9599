using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>A slot's shared setup: the bone it follows, its setup attachment name and colour. Slot order is draw order, back to front.</summary>
public sealed class SlotData
{
    /// <summary>Creates slot setup data.</summary>
    public SlotData(int index, string name, BoneData bone, string? attachmentName, Color color)
    {
        Index = index;
        Name = name;
        Bone = bone;
        AttachmentName = attachmentName;
        Color = color;
    }

    /// <summary>Position in the slot list, which is also its draw order (0 is drawn first).</summary>
    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    /// <summary>Name of the attachment shown in the setup pose, looked up in the skin; null shows nothing.</summary>
    public string? AttachmentName { get; }
    /// <summary>Setup colour, multiplied into the attachment's colour.</summary>
    public Color Color { get; }
}
