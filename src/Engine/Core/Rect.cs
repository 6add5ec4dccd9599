using System.Globalization;
using System.Numerics;

namespace Halvane.Engine;

/// <summary>An axis-aligned rectangle, y up: (X, Y) is the bottom-left corner.</summary>
public readonly struct Rect(float x, float y, float width, float height) : IEquatable<Rect>
{
    /// <summary>Left edge.</summary>
    public float X { get; } = x;
    /// <summary>Bottom edge.</summary>
    public float Y { get; } = y;
    /// <summary>Width.</summary>
    public float Width { get; } = width;
    /// <summary>Height.</summary>
    public float Height { get; } = height;
    /// <summary>Left edge.</summary>
    public float XMin => X;
    /// <summary>Right edge.</summary>
    public float XMax => X + Width;
    /// <summary>Bottom edge.</summary>
    public float YMin => Y;
    /// <summary>Top edge.</summary>
    public float YMax => Y + Height;
    /// <summary>Centre point.</summary>
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));
    /// <summary>Width and height as a vector.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) => point.X >= XMin && point.X <= XMax && point.Y >= YMin && point.Y <= YMax;

    /// <inheritdoc/>
    public bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;
    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    /// <summary>Exact equality.</summary>
    public static bool operator ==(Rect left, Rect right) => left.Equals(right);
    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);
    /// <inheritdoc/>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Rect({X}, {Y}, {Width}, {Height})");
}
