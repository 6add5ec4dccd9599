using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>Parses vectors ([x, y(, z)] or {x:, y:, z:}), rotations and colours ("#RRGGBB(AA)" or [r, g, b(, a)]).</summary>
internal static class VectorValues
{
    /// <summary>True when <paramref name="type"/> is a vector, rotation or colour kind.</summary>
    public static bool Handles(Type type) =>
        type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
        || type == typeof(Quaternion) || type == typeof(Color);

    /// <summary>Reads <paramref name="node"/> as <paramref name="type"/>; on failure says what was expected.</summary>
    public static bool TryRead(YamlNode node, Type type, out object? value, out string expected)
    {
        value = null;
        if (type == typeof(Vector2))
        {
            expected = "[x, y] or {x: .., y: ..}";
            if (TryComponents(node, 2, 2, out var c))
            {
                value = new Vector2(c[0], c[1]);
                return true;
            }
            return false;
        }
        if (type == typeof(Vector3))
        {
            expected = "[x, y] or [x, y, z] or {x: .., y: .., z: ..}";
            if (TryComponents(node, 2, 3, out var c))
            {
                value = new Vector3(c[0], c[1], c[2]);
                return true;
            }
            return false;
        }
        if (type == typeof(Vector4))
        {
            expected = "[x, y, z, w]";
            if (TryComponents(node, 4, 4, out var c))
            {
                value = new Vector4(c[0], c[1], c[2], c[3]);
                return true;
            }
            return false;
        }
        if (type == typeof(Quaternion))
        {
            expected = "z degrees or [x, y, z] degrees";
            if (TryEuler(node, out var euler))
            {
                value = FromEulerDegrees(euler);
                return true;
            }
            return false;
        }
        expected = "a colour '#RRGGBB', '#RRGGBBAA' or [r, g, b, a] in 0..1";
        if (TryColor(node, out var color))
        {
            value = color;
            return true;
        }
        return false;
    }

    /// <summary>A rotation written as one number (z degrees) or as x/y/z degrees.</summary>
    public static bool TryEuler(YamlNode node, out Vector3 degrees)
    {
        degrees = default;
        if (node is YamlScalarNode && ScalarValues.TryFloat(node, out float z))
        {
            degrees = new Vector3(0, 0, z);
            return true;
        }
        if (TryComponents(node, 3, 3, out var c))
        {
            degrees = new Vector3(c[0], c[1], c[2]);
            return true;
        }
        return false;
    }

    /// <summary>Quaternion from degrees applied z, then x, then y (the order the transform reports them in).</summary>
    public static Quaternion FromEulerDegrees(Vector3 d)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(d.Y * toRad, d.X * toRad, d.Z * toRad);
    }

    /// <summary>A colour written as hex text or as 3–4 numbers in 0..1.</summary>
    public static bool TryColor(YamlNode node, out Color color)
    {
        color = default;
        if (node is YamlScalarNode s)
        {
            return Color.TryFromHex(s.Value, out color) && (s.Value ?? "").TrimStart().StartsWith('#');
        }
        if (node is YamlSequenceNode seq && seq.Children.Count is 3 or 4)
        {
            Span<float> c = [0, 0, 0, 1];
            for (int i = 0; i < seq.Children.Count; i++)
            {
                if (!ScalarValues.TryFloat(seq.Children[i], out c[i]))
                {
                    return false;
                }
            }
            color = new Color(c[0], c[1], c[2], c[3]);
            return true;
        }
        return false;
    }

    /// <summary>Reads between min and max numbers from a list or an {x, y, z, w} mapping; missing ones are 0.</summary>
    public static bool TryComponents(YamlNode node, int min, int max, out float[] c)
    {
        c = new float[4];
        if (node is YamlSequenceNode seq)
        {
            if (seq.Children.Count < min || seq.Children.Count > max)
            {
                return false;
            }
            for (int i = 0; i < seq.Children.Count; i++)
            {
                if (!ScalarValues.TryFloat(seq.Children[i], out c[i]))
                {
                    return false;
                }
            }
            return true;
        }
        if (node is YamlMappingNode map)
        {
            const string names = "xyzw";
            foreach (var pair in map.Children)
            {
                int index = pair.Key is YamlScalarNode k && k.Value is { Length: 1 } n ? names.IndexOf(n[0], StringComparison.Ordinal) : -1;
                if (index < 0 || index >= max || !ScalarValues.TryFloat(pair.Value, out c[index]))
                {
                    return false;
                }
            }
            return map.Children.Count > 0;
        }
        return false;
    }
}
