using System.Numerics;

namespace Halvane.Skeleton;

/// <summary>One bone of a skeleton instance: its local pose (pixels, degrees) and its computed skeleton-space transform.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }

    /// <summary>Local position relative to the parent bone.</summary>
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    /// <summary>Bone space to skeleton space, as of the last <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 World { get; private set; }

    /// <summary>The bone's origin in skeleton space.</summary>
    public Vector2 WorldPosition => World.Translation;

    /// <summary>The direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(World.M12, World.M11) * (180f / MathF.PI);

    /// <summary>Maps a point in bone space to skeleton space.</summary>
    public Vector2 LocalToSkeleton(Vector2 p) => Vector2.Transform(p, World);

    /// <summary>Resets the local pose to the setup pose.</summary>
    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateWorld(in Matrix3x2 parentWorld)
    {
        float r = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        // Scale, then rotate, then translate; row vectors, so local × parent.
        var local = new Matrix3x2(cos * ScaleX, sin * ScaleX, -sin * ScaleY, cos * ScaleY, X, Y);
        World = local * parentWorld;
    }
}
