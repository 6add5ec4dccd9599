using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>Parses scalar field values: numbers, booleans, strings and enums by name.</summary>
internal static class ScalarValues
{
    /// <summary>True when <paramref name="type"/> is one of the scalar kinds this class reads.</summary>
    public static bool Handles(Type type) =>
        type == typeof(string) || type == typeof(bool) || type.IsEnum || IsNumber(type);

    /// <summary>Reads <paramref name="node"/> as <paramref name="type"/>; on failure returns false and says what was expected.</summary>
    public static bool TryRead(YamlNode node, Type type, out object? value, out string expected)
    {
        bool ok = TryParse(node, type, out value);
        // Built only when a message may need it: an enum's list of names costs more than reading the value.
        expected = ok && value is not null ? "" : Expected(type);
        return ok;
    }

    private static bool TryParse(YamlNode node, Type type, out object? value)
    {
        value = null;
        if (node is not YamlScalarNode scalar)
        {
            return false;
        }
        string text = scalar.Value ?? "";
        if (type == typeof(string))
        {
            value = YamlNodes.IsNull(node) && text.Length > 0 ? null : text;
            return true;
        }
        if (type == typeof(bool))
        {
            if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase))
            {
                value = true;
                return true;
            }
            if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase))
            {
                value = false;
                return true;
            }
            return false;
        }
        if (type.IsEnum)
        {
            return TryEnum(text, type, out value);
        }
        return TryNumber(text, type, out value);
    }

    /// <summary>Reads a float from a scalar node (vector and colour components).</summary>
    public static bool TryFloat(YamlNode node, out float value)
    {
        value = 0;
        return node is YamlScalarNode s
            && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    private static bool TryNumber(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (!double.TryParse(text, NumberStyles.Float, inv, out double d) || !double.IsFinite(d))
            {
                return false;
            }
            // A double that fits may still overflow the field: 1e39 is infinity as a float, 1e300 too big for a decimal.
            if (type == typeof(float))
            {
                float f = (float)d;
                if (!float.IsFinite(f))
                {
                    return false;
                }
                value = f;
                return true;
            }
            if (type == typeof(decimal))
            {
                if (Math.Abs(d) >= (double)decimal.MaxValue)
                {
                    return false;
                }
                value = (decimal)d;
                return true;
            }
            value = d;
            return true;
        }
        // Whole-number kinds: parse wide, then check the range so 300 for a byte is an error, not a wrap.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, inv, out long l))
        {
            if (type == typeof(ulong) && ulong.TryParse(text, NumberStyles.None, inv, out ulong big))
            {
                value = big;
                return true;
            }
            return false;
        }
        try
        {
            value = Convert.ChangeType(l, type, inv);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static bool TryEnum(string text, Type type, out object? value)
    {
        value = null;
        // Names only: a number would silently pick whatever member sits at that value.
        foreach (var part in text.Split(','))
        {
            if (!Enum.IsDefined(type, part.Trim()))
            {
                return false;
            }
        }
        if (text.Contains(',', StringComparison.Ordinal) && !type.IsDefined(typeof(FlagsAttribute), false))
        {
            return false;
        }
        return Enum.TryParse(type, text, ignoreCase: false, out value);
    }

    private static string Expected(Type type)
    {
        if (type == typeof(string))
        {
            return "a text";
        }
        if (type == typeof(bool))
        {
            return "true or false";
        }
        if (type.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(type));
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return "a number";
        }
        return $"a whole number ({type.Name})";
    }
}
