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

    /// <summary>Adds the slot's attachments in this skin to <paramref name="into"/>, but for names it already holds.</summary>
    public void CollectAttachments(int slotIndex, List<SpriteAttachment> into)
    {
        if ((uint)slotIndex >= (uint)bySlot.Length || bySlot[slotIndex] is not { } map) return;
        foreach (SpriteAttachment a in map.Values)
        {
            bool named = false;
            for (int i = 0; i < into.Count && !named; i++)
                named = string.Equals(into[i].Name, a.Name, StringComparison.Ordinal);
            if (!named) into.Add(a);
        }
    }

    /// <summary>The slot's attachment of that name in this skin, or null.</summary>
    public SpriteAttachment? Get(int slotIndex, string name)
    {
        if ((uint)slotIndex >= (uint)bySlot.Length) return null;
        var map = bySlot[slotIndex];
        return map != null && map.TryGetValue(name, out var a) ? a : null;
    }
}
