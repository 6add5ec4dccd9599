namespace Halvane.Skeleton;

/// <summary>A bone's shared setup: its place in the hierarchy and its rest transform relative to the parent (pixels, degrees).</summary>
public sealed class BoneData
{
    /// <summary>Creates bone setup data; <paramref name="parent"/> must come earlier in the skeleton's bone list.</summary>
    public BoneData(int index, string name, BoneData? parent, float x = 0, float y = 0, float rotation = 0,
        float scaleX = 1, float scaleY = 1, float length = 0)
    {
        Index = index;
        Name = name;
        Parent = parent;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Length = length;
    }

    /// <summary>Position in the skeleton's bone list; parents always have a lower index.</summary>
    public int Index { get; }
    public string Name { get; }
    /// <summary>The parent bone, or null for the root.</summary>
    public BoneData? Parent { get; }
    public float X { get; }
    public float Y { get; }
    /// <summary>Rest rotation in degrees, counter-clockwise (y up).</summary>
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    /// <summary>Length along the bone's x axis; informational (debug drawing, authoring).</summary>
    public float Length { get; }
}
