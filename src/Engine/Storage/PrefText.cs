namespace Halvane.Engine;

/// <summary>The text of one string key, in a buffer of its own that every later write of the key reuses (with some room
/// to grow), made a string only when it is read and then kept until the next write. A key stored or read back as a
/// string already has its buffer, so rewriting it from a span (a record saved in play) allocates nothing.</summary>
internal sealed class PrefText
{
    private char[] chars = [];
    private int length;
    private string? text;

    public void Set(string value)
    {
        Set(value.AsSpan());
        text = value;
    }

    public void Set(ReadOnlySpan<char> value)
    {
        if (chars.Length < value.Length)
        {
            // Records grow a little as their numbers do: leave room so that rewriting one stays in its buffer.
            chars = new char[Math.Max(value.Length + (value.Length / 2) + 16, chars.Length * 2)];
        }
        value.CopyTo(chars);
        length = value.Length;
        text = null;
    }

    /// <summary>The characters of the text, without making a string of them.</summary>
    public ReadOnlySpan<char> Span => chars.AsSpan(0, length);

    public override string ToString() => text ??= new string(chars, 0, length);
}
