using System.Numerics;

namespace Halvane.Engine;

/// <summary>Draws a sprite at its transform in the world, sized by the sprite's pixels per unit.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    [Serialized] Sprite? sprite;
    [Serialized] Color color = Color.White;
    [Serialized] bool flipX;
    [Serialized] bool flipY;

    /// <summary>The picture; none draws nothing.</summary>
    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>Colour the sprite is multiplied by (alpha included).</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>True mirrors the sprite left to right.</summary>
    public bool FlipX { get => flipX; set => flipX = value; }

    /// <summary>True mirrors the sprite top to bottom.</summary>
    public bool FlipY { get => flipY; set => flipY = value; }

    /// <summary>The sprite's size in world units before the transform's scale (zero without a sprite).</summary>
    public Vector2 LocalSize
    {
        get
        {
            if (sprite is null)
            {
                return Vector2.Zero;
            }

            float ppu = sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 100f;
            return new Vector2(sprite.Width / ppu, sprite.Height / ppu);
        }
    }

    /// <summary>The sprite's rect in local space, placed by the sprite's pivot.</summary>
    public Rect LocalBounds
    {
        get
        {
            Vector2 size = LocalSize;
            Vector2 pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }
}
