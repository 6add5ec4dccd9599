using System.Numerics;
using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>A picture hung on a slot: a sprite placed relative to the slot's bone (pixels, degrees).</summary>
public sealed class SpriteAttachment
{
    /// <summary>Creates an attachment; width and height are the drawn size in skeleton pixels before scaling.</summary>
    public SpriteAttachment(string name, string imagePath, Sprite? sprite, float x, float y, float rotation,
        float scaleX, float scaleY, float width, float height, Vector2 pivot)
    {
        Name = name;
        ImagePath = imagePath;
        Sprite = sprite;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Width = width;
        Height = height;
        Pivot = pivot;
        QuadToBone = BuildQuadToBone();
    }

    public string Name { get; }
    /// <summary>The image's content path (relative to content/, no extension).</summary>
    public string ImagePath { get; }
    /// <summary>The resolved sprite, or null when the image could not be loaded (nothing is drawn then).</summary>
    public Sprite? Sprite { get; }
    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    public float Width { get; }
    public float Height { get; }
    /// <summary>The point of the picture (0..1 of its size, y up) placed at (X, Y).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Maps the unit square (0,0)-(1,1) onto the attachment's quad in its bone's space.</summary>
    public Matrix3x2 QuadToBone { get; }

    private Matrix3x2 BuildQuadToBone() =>
        Matrix3x2.CreateTranslation(-Pivot.X, -Pivot.Y)
        * Matrix3x2.CreateScale(Width * ScaleX, Height * ScaleY)
        * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(X, Y);
}
