namespace Halvane.Skeleton;

/// <summary>A named set of attachments per slot. Lookups fall back from the active skin to the "default" skin.</summary>
public sealed class Skin
{
    /// <summary>The name of the skin every skeleton falls back to.</summary>
    public const string DefaultName = "default";

    private readonly Dictionary<string, SpriteAttachment>?[] bySlot;

    /// <summary>Creates an empty skin for a skeleton with <paramref name="slotCount"/> slots.</summary>
    public Skin(string name, int slotCount)
    {
        Name = name;
        bySlot = new Dictionary<string, SpriteAttachment>?[slotCount];
    }

    public string Name { get; }

    /// <summary>Number of attachments in the skin.</summary>
    public int Count { get; private set; }

    /// <summary>Adds or replaces the attachment named <paramref name="attachment"/>.Name for a slot; used while building data.</summary>
    public void Add(int slotIndex, SpriteAttachment attachment)
    {
        var map = bySlot[slotIndex] ??= new Dictionary<string, SpriteAttachment>(StringComparer.Ordinal);
        if (!map.ContainsKey(attachment.Name)) Count++;
        map[attachment.Name] = attachment;
    }

    /// <summary>The slot's attachment of that name in this skin, or null.</summary>
    public SpriteAttachment? Get(int slotIndex, string name)
    {
        if ((uint)slotIndex >= (uint)bySlot.Length) return null;
        var map = bySlot[slotIndex];
        return map != null && map.TryGetValue(name, out var a) ? a : null;
    }
}
