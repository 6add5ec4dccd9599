namespace Halvane.Engine;

/// <summary>One stored preference: its type and its value.</summary>
internal readonly struct PrefValue
{
    private readonly string? stringValue;
    private readonly PrefText? textValue;

    private PrefValue(PrefKind kind, int intValue, float floatValue, string? stringValue, PrefText? textValue = null)
    {
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        this.stringValue = stringValue;
        this.textValue = textValue;
    }

    public PrefKind Kind { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    /// <summary>The text of a string value (made from its buffer on first reading, for one written from a span).</summary>
    public string? StringValue => stringValue ?? textValue?.ToString();

    /// <summary>The characters of a string value, without making a string of a text written from a span.</summary>
    public ReadOnlySpan<char> Text => stringValue is not null ? stringValue.AsSpan() : textValue is not null ? textValue.Span : default;

    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0f, null);

    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, null);

    public static PrefValue Of(string value) => new(PrefKind.String, 0, 0f, value);

    public static PrefValue Of(PrefText value) => new(PrefKind.String, 0, 0f, null, value);
}
