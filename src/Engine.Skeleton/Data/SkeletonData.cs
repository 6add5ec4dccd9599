namespace Halvane.Skeleton;

/// <summary>Read-only skeleton description shared by every instance: bones, slots, skins and animations.</summary>
public sealed class SkeletonData
{
    private readonly BoneData[] bones;
    private readonly SlotData[] slots;
    private readonly Dictionary<string, Skin> skins;
    private readonly Dictionary<string, Animation> animations;
    private readonly Animation[] animationList;
    private readonly string[] skinNames;

    /// <summary>
    /// Creates the data. Bones must list parents before children; a "default" skin is created if none is given.
    /// <paramref name="pixelsPerUnit"/> converts skeleton pixels to world units.
    /// </summary>
    public SkeletonData(string name, BoneData[] bones, SlotData[] slots, Skin[] skins, Animation[] animations,
        float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(bones);
        ArgumentNullException.ThrowIfNull(slots);
        ArgumentNullException.ThrowIfNull(skins);
        ArgumentNullException.ThrowIfNull(animations);
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i].Index != i) throw new ArgumentException($"bone '{bones[i].Name}' has index {bones[i].Index}, expected {i}", nameof(bones));
            if (bones[i].Parent is { } p && p.Index >= i) throw new ArgumentException($"bone '{bones[i].Name}' comes before its parent", nameof(bones));
        }
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Index != i) throw new ArgumentException($"slot '{slots[i].Name}' has index {slots[i].Index}, expected {i}", nameof(slots));
        }
        Name = name;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        this.bones = bones;
        this.slots = slots;
        this.skins = new Dictionary<string, Skin>(StringComparer.Ordinal);
        foreach (var s in skins) this.skins[s.Name] = s;
        if (!this.skins.TryGetValue(Skin.DefaultName, out var def))
        {
            def = new Skin(Skin.DefaultName, slots.Length);
            this.skins[Skin.DefaultName] = def;
        }
        DefaultSkin = def;
        skinNames = [.. this.skins.Keys];
        this.animations = new Dictionary<string, Animation>(StringComparer.Ordinal);
        foreach (var a in animations) this.animations[a.Name] = a;
        animationList = animations;
    }

    /// <summary>The skeleton's name, used in error messages.</summary>
    public string Name { get; }

    /// <summary>Skeleton pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Bones, parents before children.</summary>
    public IReadOnlyList<BoneData> Bones => bones;

    /// <summary>Slots in draw order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots => slots;

    /// <summary>Animations in authored order.</summary>
    public IReadOnlyList<Animation> Animations => animationList;

    /// <summary>Names of every skin, "default" included.</summary>
    public IReadOnlyList<string> SkinNames => skinNames;

    /// <summary>The skin every lookup falls back to.</summary>
    public Skin DefaultSkin { get; }

    /// <summary>The animation of that name, or null.</summary>
    public Animation? FindAnimation(string name) =>
        name != null && animations.TryGetValue(name, out var a) ? a : null;

    /// <summary>The animations of <paramref name="names"/> this skeleton holds, in that order; names it lacks are passed over.</summary>
    public List<Animation> FindAnimations(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var found = new List<Animation>(names.Count);
        foreach (string name in names)
        {
            if (FindAnimation(name) is { } animation)
            {
                found.Add(animation);
            }
        }
        return found;
    }

    /// <summary>The animation of that name; throws <see cref="SkeletonException"/> naming it and this skeleton if absent.</summary>
    public Animation GetAnimation(string name) =>
        FindAnimation(name) ?? throw new SkeletonException($"skeleton '{Name}' has no animation '{name}'");

    /// <summary>Duration in seconds of the named animation; throws <see cref="SkeletonException"/> if absent.</summary>
    public float GetAnimationDuration(string name) => GetAnimation(name).Duration;

    /// <summary>The skin of that name, or null.</summary>
    public Skin? FindSkin(string name) =>
        name != null && skins.TryGetValue(name, out var s) ? s : null;

    /// <summary>The skin of that name; throws <see cref="SkeletonException"/> naming it and this skeleton if absent.</summary>
    public Skin GetSkin(string name) =>
        FindSkin(name) ?? throw new SkeletonException($"skeleton '{Name}' has no skin '{name}'");

    /// <summary>The bone of that name, or null.</summary>
    public BoneData? FindBone(string name)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i].Name == name) return bones[i];
        }
        return null;
    }

    /// <summary>The slot of that name, or null.</summary>
    public SlotData? FindSlot(string name)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Name == name) return slots[i];
        }
        return null;
    }
}
