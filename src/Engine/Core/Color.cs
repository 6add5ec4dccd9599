using System.Globalization;

namespace Halvane.Engine;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public readonly struct Color(float r, float g, float b, float a = 1f) : IEquatable<Color>
{
    /// <summary>Red, 0..1.</summary>
    public float R { get; } = r;
    /// <summary>Green, 0..1.</summary>
    public float G { get; } = g;
    /// <summary>Blue, 0..1.</summary>
    public float B { get; } = b;
    /// <summary>Alpha (opacity), 0..1.</summary>
    public float A { get; } = a;

    /// <summary>Opaque white.</summary>
    public static Color White => new(1f, 1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);
    /// <summary>Opaque red.</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);
    /// <summary>Opaque green.</summary>
    public static Color Green => new(0f, 1f, 0f, 1f);
    /// <summary>Opaque blue.</summary>
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>Opaque yellow.</summary>
    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);
    /// <summary>Opaque mid grey.</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Component-wise interpolation; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); throws <see cref="FormatException"/> otherwise.</summary>
    public static Color FromHex(string hex)
    {
        if (TryFromHex(hex, out var color))
        {
            return color;
        }
        throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA");
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" without throwing.</summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        if (hex is null)
        {
            return false;
        }
        var s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }
        if ((s.Length != 6 && s.Length != 8)
            || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <inheritdoc/>
    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    /// <summary>Exact component equality.</summary>
    public static bool operator ==(Color left, Color right) => left.Equals(right);
    /// <summary>Exact component inequality.</summary>
    public static bool operator !=(Color left, Color right) => !left.Equals(right);
    /// <inheritdoc/>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
