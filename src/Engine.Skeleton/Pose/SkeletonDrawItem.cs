using System.Numerics;
using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>One picture to draw for a skeleton: a sprite, the matrix placing it, and its tint.</summary>
public readonly struct SkeletonDrawItem
{
    internal SkeletonDrawItem(Slot slot, SpriteAttachment attachment, Sprite sprite, in Matrix4x4 quadToWorld, Color color)
    {
        Slot = slot;
        Attachment = attachment;
        Sprite = sprite;
        QuadToWorld = quadToWorld;
        Color = color;
    }

    public Slot Slot { get; }
    public SpriteAttachment Attachment { get; }
    public Sprite Sprite { get; }

    /// <summary>Maps the unit square (0,0)-(1,1), y up, onto the sprite's quad in the object's world (or canvas) space.</summary>
    public Matrix4x4 QuadToWorld { get; }

    /// <summary>Skeleton colour × slot colour.</summary>
    public Color Color { get; }

    /// <summary>Writes the quad's corners: bottom-left, top-left, top-right, bottom-right of the picture.</summary>
    public void GetWorldCorners(Span<Vector3> four)
    {
        four[0] = Vector3.Transform(Vector3.Zero, QuadToWorld);
        four[1] = Vector3.Transform(Vector3.UnitY, QuadToWorld);
        four[2] = Vector3.Transform(new Vector3(1f, 1f, 0f), QuadToWorld);
        four[3] = Vector3.Transform(Vector3.UnitX, QuadToWorld);
    }
}
