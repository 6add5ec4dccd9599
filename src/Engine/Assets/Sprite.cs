using System.Numerics;

namespace Halvane.Engine;

/// <summary>An image loaded from content: its size in pixels and the backend's texture handle.</summary>
public sealed class Sprite
{
    /// <summary>Makes a sprite; <paramref name="handle"/> is whatever the asset backend keeps for it.</summary>
    public Sprite(string path, float width, float height, object? handle = null)
    {
        Path = path;
        Width = width;
        Height = height;
        Handle = handle;
    }

    /// <summary>The file it came from.</summary>
    public string Path { get; }
    /// <summary>Width in pixels.</summary>
    public float Width { get; }
    /// <summary>Height in pixels.</summary>
    public float Height { get; }
    /// <summary>Pixels per world unit (100).</summary>
    public float PixelsPerUnit { get; set; } = 100f;
    /// <summary>Pivot in 0..1 of the size, (0.5, 0.5) by default.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>The backend's object; null once released.</summary>
    public object? Handle { get; internal set; }
}
