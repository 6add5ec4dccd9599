namespace Halvane.Engine.Raylib;

/// <summary>Recognises the inline tags rich text may carry: b, i, size=…, color=#… and their closing forms.</summary>
internal static class RichTextTags
{
    /// <summary>Length of the tag starting at index (which holds '&lt;'), or 0 when no known tag starts there.</summary>
    public static int TagLength(string text, int index)
    {
        int close = text.IndexOf('>', index + 1);
        if (close < 0 || close - index > 32)
            return 0;
        ReadOnlySpan<char> body = text.AsSpan(index + 1, close - index - 1);
        if (body.Length > 0 && body[0] == '/')
            body = body[1..];
        return body is "b" or "i" || body.StartsWith("size") || body.StartsWith("color") ? close - index + 1 : 0;
    }

    /// <summary>When the tag at index is an opening color tag with a #RRGGBB or #RRGGBBAA value, gives its bytes.</summary>
    public static bool TryColor(string text, int index, int length, out byte r, out byte g, out byte b, out byte a)
    {
        r = g = b = a = 255;
        ReadOnlySpan<char> body = text.AsSpan(index + 1, length - 2);
        if (!body.StartsWith("color=#"))
            return false;
        ReadOnlySpan<char> hex = body[7..];
        if (hex.Length != 6 && hex.Length != 8)
            return false;
        if (!Hex(hex[0..2], out r) || !Hex(hex[2..4], out g) || !Hex(hex[4..6], out b))
            return false;
        return hex.Length != 8 || Hex(hex[6..8], out a);
    }

    /// <summary>True when the tag at index is a closing color tag.</summary>
    public static bool IsColorClose(string text, int index, int length) =>
        text.AsSpan(index + 1, length - 2) is "/color";

    private static bool Hex(ReadOnlySpan<char> pair, out byte value) =>
        byte.TryParse(pair, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out value);
}
